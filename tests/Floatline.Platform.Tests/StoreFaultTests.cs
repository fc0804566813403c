/*
 * Puts SqliteKeyValueStore through failures while opening, writing and committing. At start, each
 * named fault is arranged in the folder first, and the store must then either refuse with
 * StoreUnavailableException or set the damaged file aside and open. In mid-game, an already open
 * store is broken through its own connection or a second one, the fault is lifted, and a reopened
 * store shows what reached the disk. Each test has its own random temp folder, and a store has to
 * be disposed before the next one opens there, because a second holder is refused.
 */
using Floatline.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Floatline.Platform.Tests;

/// <summary>
/// The store's faults on real files and real SQLite. Processes here run as root, which ignores file
/// permissions, so a full disk is SQLite's own page limit, a read-only file is SQLite's query-only
/// switch, and a lock is a second connection holding the write lock: the store sees the same errors
/// it would see from the disk.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Takes the name from the store's constant, whereas Asides spells out progress.db in its
    /// pattern; a renamed file needs both to agree.
    /// </summary>
    private string Db => Path.Combine(_folder, SqliteKeyValueStore.FileName);

    public void Dispose()
    {
        // A pooled connection keeps its file open after it is closed, and on Windows an open file
        // blocks deleting the folder, so the pools go first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        else File.Delete(_folder); // the case where the data folder is a file
    }

    /// <summary>
    /// Opens the file behind the store's back. With pooling off, disposing really closes the
    /// connection and drops its locks, which the lock cases rely on; the timeout of 1 keeps a
    /// blocked command from waiting longer than about a second.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Saved progress as the game writes it: 250 coins and one unlocked song.</summary>
    private void WriteGoodStore()
    {
        // Disposed on return, so the tests can alter the file or open the folder again straight
        // away.
        using var store = new SqliteKeyValueStore(_folder);
        store.SetInt("Coins", 250);
        store.SetInt("Song3", 1);
    }

    /// <summary>
    /// Directory.Exists is false both for a missing folder and for a file at that path, so those
    /// cases give an empty list where GetFiles would throw.
    /// </summary>
    private List<string> Asides() => Directory.Exists(_folder)
        ? Directory.GetFiles(_folder, "progress.db.*.damaged").ToList()
        : new List<string>();

    // At start: what is in the folder, and what must happen.
    public static TheoryData<string> StartFaults => new()
    {
        "data folder is a file", "progress.db is a folder", "-wal is a folder", "another instance holds the folder",
        "another program holds the write lock", "not a database", "empty file", "coins beyond 32 bits", "a value of the wrong type",
        "a row without a key",
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void AtStartOnlyDamageIsMovedAsideAndEveryOtherProblemStopsWithOneLineAndTouchesNothing(string fault)
    {
        var messages = new List<string>();
        SqliteConnection? holder = null;
        SqliteKeyValueStore? other = null;
        string? expectProblem = null; // the store refuses to open with this in its one line
        string? expectDamage = null;  // the store opens, keeps a copy aside and says this
        // Each case sets exactly one of the two expectations, and the branch taken after the
        // switch depends on it. A name added to StartFaults without a case here would run the
        // damage checks with nothing arranged.
        switch (fault)
        {
            case "data folder is a file":
                File.WriteAllText(_folder, "x");
                expectProblem = "is a file, not a folder";
                break;
            case "progress.db is a folder":
                // Creates the parent folder too, so the store finds its folder in order and a
                // directory where the database file belongs.
                Directory.CreateDirectory(Db);
                expectProblem = "is a folder, not a file";
                break;
            case "-wal is a folder":
                WriteGoodStore();
                // SQLite names its write-ahead log after the database plus "-wal". CreateDirectory
                // throws if a file has that name, so this step counts on the closed store having
                // left no log behind.
                Directory.CreateDirectory(Db + "-wal");
                expectProblem = "is a folder, not a file";
                break;
            case "another instance holds the folder":
                WriteGoodStore();
                // Both stores live in the test process, so the process id in the message has to be
                // the test's own.
                other = new SqliteKeyValueStore(_folder);
                expectProblem = $"in use by another Floatline (process {Environment.ProcessId})";
                break;
            case "another program holds the write lock":
                WriteGoodStore();
                holder = Raw(Db);
                // With a write-ahead log, BEGIN EXCLUSIVE by itself still lets other connections
                // read. The exclusive locking mode has to be set before the transaction begins to
                // keep them out altogether.
                Sql(holder, "PRAGMA locking_mode=EXCLUSIVE");
                Sql(holder, "BEGIN EXCLUSIVE");
                expectProblem = "locked by another program";
                break;
            case "not a database":
                Directory.CreateDirectory(_folder);
                File.WriteAllText(Db, "this is not a database, just text that got here somehow");
                expectDamage = "is damaged (not a database)";
                break;
            case "empty file":
                Directory.CreateDirectory(_folder);
                // SQLite accepts a file of zero bytes as a new database without an error, so the
                // store has to notice this case itself.
                File.WriteAllBytes(Db, []);
                expectDamage = "the file is empty";
                break;
            case "coins beyond 32 bits":
                WriteGoodStore();
                // 4294967296 is 2^32 and fits SQLite's 64-bit integers, but its low 32 bits are
                // all zero: an unchecked cast to int would read it as 0 coins.
                using (var c = Raw(Db)) Sql(c, "UPDATE kv SET int_value = 4294967296 WHERE key = 'Coins'");
                expectDamage = "Coins = 4294967296, beyond a 32-bit number";
                break;
            case "a value of the wrong type":
                WriteGoodStore();
                // An INTEGER column still keeps 2.5 as a real, since turning it into an integer
                // would lose the fraction.
                using (var c = Raw(Db)) Sql(c, "UPDATE kv SET int_value = 2.5 WHERE key = 'Coins'");
                expectDamage = "Coins holds real where a number belongs";
                break;
            case "a row without a key":
                Directory.CreateDirectory(_folder);
                using (var c = Raw(Db))
                {
                    // The table is made by hand with no constraint on key, so that the row with a
                    // NULL key is accepted.
                    Sql(c, "CREATE TABLE kv(key TEXT, int_value INTEGER, text_value TEXT)");
                    Sql(c, "INSERT INTO kv VALUES (NULL, 5, NULL), ('Coins', 250, NULL), ('Song3', 1, NULL)");
                }
                expectDamage = "a value without a name";
                break;
        }
        // Stays null when there is no file at that path, including when a folder has its name; the
        // byte comparison is then skipped.
        var before = File.Exists(Db) ? File.ReadAllBytes(Db) : null;
        try
        {
            if (expectProblem is not null)
            {
                var ex = Assert.Throws<StoreUnavailableException>(() => new SqliteKeyValueStore(_folder, messages.Add));
                Assert.Contains(expectProblem, ex.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', ex.Message);
                // A refusal speaks through the exception alone; a line sent to the callback as
                // well would tell the player twice.
                Assert.Empty(messages);
                Assert.Empty(Asides());
                if (before is not null) Assert.Equal(before, File.ReadAllBytes(Db));
                // Returning here still runs the finally block, which lets go of the folder before
                // Dispose deletes it.
                return;
            }
            using var store = new SqliteKeyValueStore(_folder, messages.Add);
            var aside = Assert.Single(Asides());
            // The notice is the full path of the copy, and the message must contain that same
            // path.
            Assert.Equal(aside, store.AsideNotice);
            var line = Assert.Single(messages);
            Assert.Contains(expectDamage!, line, StringComparison.Ordinal);
            Assert.Contains(aside, line, StringComparison.Ordinal);
            // What was fine is still there (a damaged value is dropped, not read as something else).
            if (fault is "coins beyond 32 bits" or "a value of the wrong type")
            {
                Assert.False(store.HasKey("Coins"));
                Assert.Equal(1, store.GetInt("Song3"));
            }
            // One bad row must not cost the good ones: the 250 coins inserted beside the NULL key
            // are still read.
            if (fault == "a row without a key") Assert.Equal(250, store.GetInt("Coins"));
        }
        finally
        {
            other?.Dispose();
            holder?.Dispose();
        }
    }

    /// <summary>
    /// These names are also the exact texts expected from WriteProblem, so rewording one means
    /// changing the store's text with it.
    /// </summary>
    public static TheoryData<string> WriteFaults => new() { "disk full", "the file is read-only", "locked by another program" };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void MidGameAFailedWriteIsKeptInMemorySaidOnceAndSavedWhenTheDiskAllowsAgain(string fault)
    {
        WriteGoodStore();
        SqliteConnection? connection = null;
        var messages = new List<string>();
        // OnOpen hands over the store's own connection. Both query_only and max_page_count apply
        // per connection, so setting them on a second one would not disturb the store.
        using var store = new SqliteKeyValueStore(_folder, messages.Add, new SqliteStoreOptions { OnOpen = c => connection = c });
        SqliteConnection? holder = null;
        string big = new('x', 20_000); // needs new pages, which a full disk cannot give
        switch (fault)
        {
            case "disk full":
                using (var cmd = connection!.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA page_count";
                    // Capping the file at its present page count stops it growing. With SQLite's
                    // default pages of 4096 bytes, the 20,000 characters need about five more.
                    Sql(connection, $"PRAGMA max_page_count = {(long)cmd.ExecuteScalar()!}");
                }
                break;
            case "the file is read-only":
                Sql(connection!, "PRAGMA query_only = 1");
                break;
            case "locked by another program":
                holder = Raw(Db);
                // Takes the write lock at once, without waiting for a first write, and keeps it
                // until holder is disposed.
                Sql(holder, "BEGIN IMMEDIATE");
                break;
        }

        // The big string goes first because it is the write that needs new pages. The coins could
        // fit in a page the file already has, yet the count of 2 below expects them to be pending
        // as well.
        store.SetString("Notes", big);
        store.SetInt("Coins", 300);
        Assert.Equal(fault, store.WriteProblem);
        Assert.Equal(300, store.GetInt("Coins")); // the game goes on with what it has
        Assert.Equal(big, store.GetString("Notes"));
        Assert.Equal(2, store.PendingCount);
        Assert.Single(messages); // one line, not one per write
        Assert.Contains(Db, messages[0], StringComparison.Ordinal);
        Assert.Empty(Asides());

        // Undoes the fault the way it was made; disposing the holder ends its open transaction and
        // with it the lock.
        switch (fault)
        {
            case "disk full": Sql(connection!, "PRAGMA max_page_count = 1000000"); break;
            case "the file is read-only": Sql(connection!, "PRAGMA query_only = 0"); break;
            default: holder!.Dispose(); break;
        }
        store.Save();
        Assert.Null(store.WriteProblem);
        Assert.Equal(0, store.PendingCount);
        // Closed by hand because the next store on this folder would be refused while this one is
        // open. The using declaration disposes it again at the end of the method, so a second
        // Dispose must do no harm.
        store.Dispose();
        using var again = new SqliteKeyValueStore(_folder);
        Assert.Equal(300, again.GetInt("Coins"));
        Assert.Equal(big, again.GetString("Notes"));
        Assert.Equal(1, again.GetInt("Song3"));
    }

    [Fact]
    public void ATransactionTornByAFailingWriteLeavesCoinsAndUnlockTogether()
    {
        WriteGoodStore();
        SqliteConnection? connection = null;
        using (var store = new SqliteKeyValueStore(_folder, null, new SqliteStoreOptions { OnOpen = c => connection = c }))
        {
            Sql(connection!, "PRAGMA query_only = 1");
            // The refused commit does not throw out of InTransaction; it shows in WriteProblem,
            // which is checked next.
            store.InTransaction(() =>
            {
                store.SetInt("Coins", 150);
                store.SetInt("Song7", 1);
            });
            Assert.NotNull(store.WriteProblem);
        } // the process ends while the disk still refuses
        using (var reopened = new SqliteKeyValueStore(_folder))
        {
            // Neither half reached the disk: the coins were not taken without the song.
            Assert.Equal(250, reopened.GetInt("Coins"));
            Assert.False(reopened.HasKey("Song7"));

            // A change that fails half way through in the game itself leaves nothing behind either.
            Assert.Throws<InvalidOperationException>(() => reopened.InTransaction(() =>
            {
                reopened.SetInt("Coins", 150);
                throw new InvalidOperationException("the unlock failed");
            }));
            // Read from the same open store, so the value in memory must have gone back to 250
            // too, not just the one on disk.
            Assert.Equal(250, reopened.GetInt("Coins"));
        }
        using var last = new SqliteKeyValueStore(_folder);
        Assert.Equal(250, last.GetInt("Coins"));
    }

    [Fact]
    public void DamageTwiceInOneSecondKeepsBothCopiesAndTheNoticeStaysUntilDismissed()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Db, "first damaged file");
        // Opening is enough to move the damaged file aside, so the body is empty.
        using (new SqliteKeyValueStore(_folder)) { }
        File.Delete(Db);
        File.WriteAllText(Db, "second damaged file");
        string second;
        using (var store = new SqliteKeyValueStore(_folder)) second = store.AsideNotice!;
        var asides = Asides();
        Assert.Equal(2, asides.Count);
        // Sorted by content, so the check does not depend on how the two copies are named or
        // listed.
        Assert.Equal(["first damaged file", "second damaged file"], asides.Select(File.ReadAllText).Order());

        using (var next = new SqliteKeyValueStore(_folder))
        {
            Assert.Equal(second, next.AsideNotice); // a later start still names it
            // MovedAsidePath speaks of the current start, which moved nothing, while AsideNotice
            // carries over from an earlier one.
            Assert.Null(next.MovedAsidePath);
            next.DismissAsideNotice();
        }
        // A fresh start proves the dismissal was stored and not merely forgotten by the open
        // instance.
        using var after = new SqliteKeyValueStore(_folder);
        Assert.Null(after.AsideNotice);
    }
}
