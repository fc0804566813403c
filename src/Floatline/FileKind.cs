using System.Runtime.InteropServices;

namespace Floatline;

/// <summary>
/// Tells a regular file from a device, a pipe or a socket, which .NET does not show: asks the C
/// library's stat (following links). Where that cannot be asked, only a path outside /dev with
/// some content counts as a regular file.
/// </summary>
internal static class FileKind
{
    private const uint TypeMask = 0xF000, Regular = 0x8000;

    public static bool IsRegular(string path)
    {
        if (Mode(path) is uint mode) return (mode & TypeMask) == Regular;
        var full = Path.GetFullPath(path);
        return !full.StartsWith("/dev/", StringComparison.Ordinal) && File.Exists(full);
    }

    private static uint? Mode(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Where st_mode sits in struct stat: after dev, ino and nlink on x86-64, after dev and ino on the generic layout.
        int offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return null;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt32(buffer, offset);
    }

#pragma warning disable SYSLIB1054, CA2101 // a plain call with a byte buffer; no unsafe code in the exe for one stat
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [DllImport("libc", EntryPoint = "stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054, CA2101
}
