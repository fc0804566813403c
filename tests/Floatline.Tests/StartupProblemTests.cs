/*
 * Starts the headless game in-process against a data folder prepared under a temporary root and
 * checks its exit code and error lines. The theory's cases each put one obstacle in the way, which
 * must end in code 1, while the fact writes a database with one bad row and expects code 0. Both
 * go through Start, then inspect the folder or open a store on it to see what the run left behind.
 */
using Floatline.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Floatline.Tests;

/// <summary>
/// A user's machine in the way of the start: one line naming the path and the problem, exit 1,
/// nothing moved or rewritten, no crash report. Damage is the one case the game runs on.
/// </summary>
public sealed class StartupProblemTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "floatline-startup-" + Guid.NewGuid().ToString("N"));

    public StartupProblemTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, and on
        // Windows an open file would make the recursive delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, true);
    }

    private (int Code, List<string> Lines) Start(string dataDir)
    {
        var err = new StringWriter();
        int code = GameHost.Run(["--headless", "--quit-after", "0.5", "--data-dir", dataDir, "--seed", "3"], TextWriter.Null, err);
        // Lines that mention --seed are dropped, so the single-line check counts only what is said
        // about the problem.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("--seed", StringComparison.Ordinal)).ToList();
        return (code, lines);
    }

    [Theory]
    [InlineData("the data folder is a file", "is a file, not a folder")]
    [InlineData("the data folder is under a file", "the folder can't be created")]
    [InlineData("progress.db is a folder", "is a folder, not a file")]
    [InlineData("progress.db-wal is a folder", "is a folder, not a file")]
    [InlineData("another instance holds it", "in use by another Floatline (process")]
    public void AProblemOfTheMachineIsOneLineAndExitOne(string problem, string said)
    {
        var data = Path.Combine(_root, "data");
        SqliteKeyValueStore? other = null;
        switch (problem)
        {
            case "the data folder is a file": File.WriteAllText(data, "x"); break;
            case "the data folder is under a file":
                File.WriteAllText(Path.Combine(_root, "file"), "x");
                // data is pointed at the nested path because the error line must name the folder
                // that was asked for, not the file above it.
                data = Path.Combine(_root, "file", "data");
                break;
            case "progress.db is a folder": Directory.CreateDirectory(Path.Combine(data, "progress.db")); break;
            case "progress.db-wal is a folder":
                // The store is closed before a folder takes the -wal name; the 90 coins are read
                // back at the end.
                using (var s = new SqliteKeyValueStore(data)) s.SetInt("Coins", 90);
                Directory.CreateDirectory(Path.Combine(data, "progress.db-wal"));
                break;
            // This store stays open through Start, and the finally block releases it even when an
            // assertion fails.
            case "another instance holds it": other = new SqliteKeyValueStore(data); break;
        }
        try
        {
            var (code, lines) = Start(data);
            Assert.Equal(1, code);
            var line = Assert.Single(lines);
            Assert.Contains(said, line, StringComparison.Ordinal);
            Assert.Contains(data, line, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(data, "crashes")));
            // Where data is a file or lies under one, there is no folder to list and GetFiles
            // would throw.
            if (Directory.Exists(data)) Assert.Empty(Directory.GetFiles(data, "*.damaged"));
        }
        finally { other?.Dispose(); }
        if (problem == "progress.db-wal is a folder")
        {
            // With the obstacle gone, the same database must open and still hold its 90 coins.
            Directory.Delete(Path.Combine(data, "progress.db-wal"));
            using var again = new SqliteKeyValueStore(data);
            Assert.Equal(90, again.GetInt("Coins"));
        }
    }

    [Fact]
    public void ARowWithoutAKeyIsDamageKeptAsideAndTheGameRunsOnWithTheRest()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Without pooling, disposing the connection really closes the file before the game opens
        // it.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "progress.db"), Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The key column has no NOT NULL, so SQLite accepts the nameless row beside two sound
            // ones.
            cmd.CommandText = "CREATE TABLE kv(key TEXT, int_value INTEGER, text_value TEXT); INSERT INTO kv VALUES (NULL, 1, NULL), ('IsStart', 1, NULL), ('Coins', 75, NULL);";
            cmd.ExecuteNonQuery();
        }
        var (code, lines) = Start(data);
        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.Contains("a value without a name", StringComparison.Ordinal) && l.Contains(".damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(data, "*.damaged"));
        using var store = new SqliteKeyValueStore(data);
        Assert.Equal(75, store.GetInt("Coins"));
        Assert.NotNull(store.AsideNotice);
    }
}
