/*
 * Runs the game without a window and checks what it leaves behind: the exit code, the JSON
 * summary, the log and the values in the SQLite store. Two tests call GameHost.Run in this
 * process; the third starts the built game as a child, waits until its defaults can be read from
 * outside, kills it and opens the store again. The tests share only the _dataDir pattern, with a
 * new folder for each.
 */
using System.Diagnostics;
using Floatline.Platform.Storage;

namespace Floatline.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "floatline-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void HeadlessRunGoesFromTheIntroToTheMenuAndExitsCleanly()
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameHost.Run(new[] { "--headless", "--quit-after", "3", "--data-dir", _dataDir, "--summary", "--seed", "5" }, output, err);
        Assert.True(code == 0, err.ToString());
        Assert.Contains("\"outcome\":\"quit\"", output.ToString());
        using var store = new SqliteKeyValueStore(_dataDir);
        // The store is opened only after the run has returned, so this reads what was saved to
        // disk and not the game's memory.
        Assert.Equal(1, store.GetInt("IsStart"));
    }

    // A run without --seed draws one; the summary and the log say which, so the run can be replayed.
    [Fact]
    public void AnUnseededRunReportsTheSeedItDrew()
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = GameHost.Run(new[] { "--headless", "--quit-after", "0.5", "--data-dir", _dataDir, "--summary" }, output, err);
        Assert.True(code == 0, err.ToString());
        // The whole of stdout is parsed as one JSON document, so any log line printed there would
        // fail the test; the log belongs on stderr.
        int seed = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement.GetProperty("seed").GetInt32();
        Assert.Contains($"--seed {seed}", err.ToString());
    }

    [Fact]
    public void AValueWrittenBeforeTheProcessIsKilledIsReadBackByTheNext()
    {
        // The game's assembly is expected beside the test assembly and is started through the
        // dotnet host.
        var exe = Path.Combine(AppContext.BaseDirectory, "Floatline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--data-dir", _dataDir }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            // The game writes its first-run defaults while the intro loads; look for them from outside.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            bool written = false;
            // A child that exits early ends the wait at once, without using up the 60 s.
            while (!written && DateTime.UtcNow < deadline && !child.HasExited)
            {
                Thread.Sleep(100);
                // The file is checked first, so the database is queried only once it exists.
                written = File.Exists(Path.Combine(_dataDir, "progress.db")) && ReadIsStart() == 1;
            }
            Assert.True(written, "the child never wrote its defaults");
        }
        finally
        {
            child.Kill(entireProcessTree: true); // SIGKILL: no chance to flush anything
            child.WaitForExit();
        }
        using var store = new SqliteKeyValueStore(_dataDir);
        Assert.Equal(1, store.GetInt("IsStart"));
        Assert.Equal(1, store.GetInt("Song1"));
    }

    private int ReadIsStart()
    {
        // Read-only mode keeps this poll from creating or changing the child's database, and
        // without pooling the connection is really closed after each look.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dataDir, "progress.db")};Mode=ReadOnly;Pooling=False");
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT int_value FROM kv WHERE key = 'IsStart'";
            // ExecuteScalar gives null when the row is not there yet, which counts as 0.
            return Convert.ToInt32(cmd.ExecuteScalar() ?? 0);
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // The file can exist before its table does, or be locked by the child's write; both
            // mean "not yet", and the caller tries again.
            return 0;
        }
    }
}
