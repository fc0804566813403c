/*
 * Exports a catalogue song as a wave file into a music folder, then starts headless runs that pick
 * it by its place after the catalogue. One test checks which numbers are accepted and that a track
 * is built, the other that a win's stars are stored and reported. Both read the JSON summary that
 * GameHost.Run prints.
 */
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

    /// <summary>
    /// The folder then holds exactly one song, and the place numbers in the tests depend on that.
    /// </summary>
    private string ExportOwnSong()
    {
        string music = Directory.CreateDirectory(Path.Combine(_root, "music")).FullName;
        // One of our own songs, written out as a file the player could own.
        Assert.Equal(0, GameHost.Run(["--export-song", "5", Path.Combine(music, "paper.wav")], new StringWriter(), new StringWriter()));
        return music;
    }

    [Fact]
    public void A_song_number_past_the_catalogue_and_its_header_rides_that_own_song_and_one_past_them_is_refused()
    {
        string music = ExportOwnSong();
        int catalogue = Content.Music.SongScores.Count;
        // Song numbers start at 0, so the catalogue's Count is the place of the header row, Count
        // + 1 is the one own song and Count + 2 is past the end.
        string[] Args(int song) => ["--headless", "--summary", "--data-dir", Path.Combine(_root, "data"), "--music-dir", music, "--song", song.ToString(), "--quit-after", "3"];

        var output = new StringWriter();
        var err = new StringWriter();
        Assert.True(GameHost.Run(Args(catalogue + 1), output, err) == 0, err.ToString());
        var summary = JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal(catalogue + 1, summary.GetProperty("song").GetInt32());
        // Song 5 lasts 84 s; the small tolerance allows for a length worked out from the file's
        // samples.
        Assert.Equal(84, summary.GetProperty("songLength").GetSingle(), 0.05f);
        Assert.True(summary.TryGetProperty("trackSamples", out _), "no track was built");

        var refused = new StringWriter();
        Assert.Equal(2, GameHost.Run(Args(catalogue + 2), new StringWriter(), refused));
        Assert.Contains($"there is no song {catalogue + 2}", refused.ToString());
    }

    [Fact]
    public void A_won_own_song_reports_the_stars_stored_under_its_samples_hash()
    {
        string music = ExportOwnSong();
        // There is no --quit-after here: the bot has to ride the song to its end for the win to be
        // stored.
        string[] args = ["--headless", "--autoplay", "--summary", "--seed", "1", "--data-dir", Path.Combine(_root, "data"), "--music-dir", music,
            "--song", (Content.Music.SongScores.Count + 1).ToString()];
        var output = new StringWriter();
        var err = new StringWriter();
        Assert.True(GameHost.Run(args, output, err) == 0, err.ToString());
        var summary = JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal("won", summary.GetProperty("outcome").GetString());
        Assert.True(summary.GetProperty("stars").GetInt32() > 0);
        // The run's own stars must equal those read back from storage, and the check above rules
        // out a match of 0 with 0.
        Assert.Equal(summary.GetProperty("stars").GetInt32(), summary.GetProperty("storedStars").GetInt32());
    }
}
