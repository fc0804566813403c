/*
 * Exports catalogue songs through ExportSongCommand.Run and checks the exit code, the messages and
 * what is left on disk. Successful runs are judged by reading the wave header back from the file,
 * refused ones by exit code 2 and the text on stderr. Each test works in a temporary folder of its
 * own, which also holds the song cache when one is given.
 */
using System.Buffers.Binary;

namespace Floatline.Tests;

public sealed class ExportSongCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-export-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    public ExportSongCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void WritesTheSongAsASixteenBitStereoWave()
    {
        var file = Path.Combine(_folder, "song.wav");
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = ExportSongCommand.Run(6, file, Path.Combine(_folder, "cache"), stdout, stderr);
        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // Offsets in the plain 44-byte wave header: channels at 22, sample rate at 24, bits per
        // sample at 34 and the data length at 40.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Two channels of two bytes make 4 bytes a frame, so 72 s at 44100 frames a second is
        // 12,700,800 bytes.
        Assert.Equal(72 * 44100 * 4, dataBytes); // "Pixel Splash" is 72 s in the catalogue
        Assert.Equal(44 + dataBytes, bytes.Length);
        Assert.Contains("Pixel Splash", stdout.ToString());
    }

    [Theory]
    [InlineData(12, "there is no song 12")]
    [InlineData(-1, "there is no song -1")]
    public void UnknownSongIsAnErrorWithExitTwo(int id, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, ExportSongCommand.Run(id, Path.Combine(_folder, "x.wav"), null, TextWriter.Null, stderr));
        Assert.Contains(message, stderr.ToString());
        // The song number has to be refused before the target is created, so a mistyped number
        // leaves no empty file behind.
        Assert.False(File.Exists(Path.Combine(_folder, "x.wav")));
    }

    [Fact]
    public void UnwritableFileIsAnErrorWithExitTwo()
    {
        var stderr = new StringWriter();
        // The parent folder is missing on purpose: the command must report that and not create it.
        var file = Path.Combine(_folder, "no-such-folder", "x.wav");
        Assert.Equal(2, ExportSongCommand.Run(0, file, null, TextWriter.Null, stderr));
        Assert.Contains("cannot write", stderr.ToString());
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public void ATargetThatIsNotARegularFileIsRefusedAndLeftAlone(string target)
    {
        // A rooted target is used as it stands; the other is made as a directory in the test's
        // folder, which gives two kinds of path that are not regular files.
        var path = target.StartsWith('/') ? target : Path.Combine(_folder, target);
        if (!target.StartsWith('/')) Directory.CreateDirectory(path);
        var stderr = new StringWriter();
        Assert.Equal(2, ExportSongCommand.Run(0, path, Path.Combine(_folder, "cache"), TextWriter.Null, stderr));
        Assert.Contains("not a regular file", stderr.ToString());
        Assert.True(target.StartsWith('/') ? File.Exists(path) : Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void AnExistingFileIsReplacedWholeThroughATemporaryFileBesideIt()
    {
        var file = Path.Combine(_folder, "song.wav");
        File.WriteAllText(file, "an older export");
        Assert.Equal(0, ExportSongCommand.Run(6, file, Path.Combine(_folder, "cache"), TextWriter.Null, TextWriter.Null));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file), 0, 4));
        // GetFiles skips directories, so the cache folder does not count, while a leftover
        // temporary file would show up as a second name.
        Assert.Equal(["song.wav"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
