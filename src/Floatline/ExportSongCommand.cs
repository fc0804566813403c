using Floatline.Content.Data;
using Floatline.Content.Music;

namespace Floatline;

/// <summary>
/// `--export-song ID FILE`: renders catalogue song ID at its catalogue length (through the song cache)
/// and writes it as a 16-bit WAV file. Exit 0 when written; 2, with a message, for an id the catalogue
/// does not have or a file that cannot be written.
/// </summary>
internal static class ExportSongCommand
{
    public static int Run(int id, string path, string? cacheFolder, TextWriter stdout, TextWriter stderr)
    {
        int CannotWrite(string? why)
        {
            stderr.WriteLine($"Floatline: cannot write '{path}': {why}");
            return 2;
        }

        var library = new SongLibrary(cacheFolder, diagnostics: m => stderr.WriteLine($"Floatline: {m}"));
        var catalogue = SongCatalogue.Load(CatalogueJson.ReadEmbedded("MapData.json"), library.ClipFor);
        int count = catalogue.maps.Count;
        if (id < 0 || id >= count)
        {
            stderr.WriteLine($"Floatline: there is no song {id}; songs are numbered 0 to {count - 1}.");
            return 2;
        }
        var map = catalogue.maps[id];
        var clip = map.audioClip!;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return CannotWrite(e.Message);
        }

        // Only a regular file (or nothing) may be at the target: a device, a folder or a pipe is refused
        // untouched. The song is written to a temporary file beside the target and renamed over it,
        // so a failed write leaves the target as it was and deletes only the file this command made.
        if (Directory.Exists(full) || (File.Exists(full) && !FileKind.IsRegular(full))) return CannotWrite("it is not a regular file");
        string temporary = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var output = TryCreate(temporary, out var refusal))
            {
                if (output is null) return CannotWrite(refusal);
                try
                {
                    clip.Prepare();
                    clip.Completion.GetAwaiter().GetResult();
                    WaveFile.Write(output, clip);
                    output.Flush(flushToDisk: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return CannotWrite(e.Message);
                }
                // What a song's renderer can fail with; anything else is a fault of the program and goes to the crash report.
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException or IndexOutOfRangeException or OperationCanceledException)
                {
                    stderr.WriteLine($"Floatline: song {id} could not be synthesized: {e.Message}");
                    return 1;
                }
            }
            try
            {
                File.Move(temporary, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CannotWrite(e.Message);
            }
        }
        finally
        {
            // Whatever happened, the temporary file does not outlive the command (once renamed it is gone).
            if (File.Exists(temporary)) TryDelete(temporary);
        }
        stdout.WriteLine($"Wrote song {id} \"{map.songName}\" ({clip.Length:0.###} s, 16-bit stereo {clip.SampleRate} Hz) to {full}");
        return 0;
    }

    private static FileStream? TryCreate(string full, out string? refusal)
    {
        try
        {
            refusal = null;
            return new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e.Message;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
