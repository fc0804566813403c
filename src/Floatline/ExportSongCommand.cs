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
            stderr.WriteLine($"Floatline: cannot write '{path}': {e.Message}");
            return 2;
        }

        using (var output = TryCreate(full, out var refusal))
        {
            if (output is null)
            {
                stderr.WriteLine($"Floatline: cannot write '{path}': {refusal}");
                return 2;
            }
            try
            {
                clip.Prepare();
                clip.Completion.GetAwaiter().GetResult();
                WaveFile.Write(output, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.Dispose();
                TryDelete(full);
                stderr.WriteLine($"Floatline: cannot write '{path}': {e.Message}");
                return 2;
            }
            // What a song's renderer can fail with; anything else is a fault of the program and goes to the crash report.
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException or IndexOutOfRangeException or OperationCanceledException)
            {
                output.Dispose();
                TryDelete(full);
                stderr.WriteLine($"Floatline: song {id} could not be synthesized: {e.Message}");
                return 1;
            }
        }
        stdout.WriteLine($"Wrote song {id} \"{map.songName}\" ({clip.Length:0.###} s, 16-bit stereo {clip.SampleRate} Hz) to {full}");
        return 0;
    }

    private static FileStream? TryCreate(string full, out string? refusal)
    {
        try
        {
            refusal = null;
            return new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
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
