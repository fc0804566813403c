using System.Text.Json;

namespace Floatline.Tests;

/// <summary>--song with a place past the catalogue starts a run on one of the player's own songs, as the song list's row there would.</summary>
public sealed class OwnSongStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "floatline-own-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void A_song_number_past_the_catalogue_and_its_header_rides_that_own_song_and_one_past_them_is_refused()
    {
        string music = Directory.CreateDirectory(Path.Combine(_root, "music")).FullName;
        // One of our own songs, written out as a file the player could own.
        Assert.Equal(0, GameHost.Run(["--export-song", "5", Path.Combine(music, "paper.wav")], new StringWriter(), new StringWriter()));
        int catalogue = Content.Music.SongScores.Count;
        string[] Args(int song) => ["--headless", "--summary", "--data-dir", Path.Combine(_root, "data"), "--music-dir", music, "--song", song.ToString(), "--quit-after", "3"];

        var output = new StringWriter();
        var err = new StringWriter();
        Assert.True(GameHost.Run(Args(catalogue + 1), output, err) == 0, err.ToString());
        var summary = JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal(catalogue + 1, summary.GetProperty("song").GetInt32());
        Assert.Equal(84, summary.GetProperty("songLength").GetSingle(), 0.05f);
        Assert.True(summary.TryGetProperty("trackSamples", out _), "no track was built");

        var refused = new StringWriter();
        Assert.Equal(2, GameHost.Run(Args(catalogue + 2), new StringWriter(), refused));
        Assert.Contains($"there is no song {catalogue + 2}", refused.ToString());
    }
}
