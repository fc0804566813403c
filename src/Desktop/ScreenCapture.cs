using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Saves the drawn frame as a PNG at the full path given (its folder is created). Called after the last
/// draw of the frame and before the buffers swap, when the back buffer surely holds the whole picture.
/// </summary>
internal static class ScreenCapture
{
    /// <summary>Null on success, else what went wrong.</summary>
    public static string? Save(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot '{file}': {ex.Message}";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"the screenshot '{file}' must be a .png file";
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"could not write the screenshot '{full}'";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
