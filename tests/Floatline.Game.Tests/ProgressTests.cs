/*
 * Checks Progress, the owner of saved values, against a SQLite file and against an in-memory
 * store. File tests plant or inspect rows with raw SQL, so the stored keys and column types are
 * tested apart from the code that normally reads them. The in-memory tests cover the rules for
 * spending, claiming and record keeping. In the file tests that start from an earlier save, the
 * file must be written before the store opens the folder.
 */
using Floatline.Game.Core;
using Floatline.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Floatline.Game.Tests;

public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets a folder of its
    /// own and no save leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-progress-" + Guid.NewGuid().ToString("N"));
    private string Db => Path.Combine(_folder, SqliteKeyValueStore.FileName);

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, and Windows
        // refuses to delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private static void Sql(string path, string sql)
    {
        // With pooling off, disposing the connection really closes the file, so this helper leaves
        // no handle behind when the store opens it next.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the table directly, bypassing the store. Integers come back as boxed long values and
    /// SQL nulls as null, which is why the expected numbers elsewhere are written as 300L and not
    /// 300.
    /// </summary>
    private List<(string Key, object? Int, object? Text)> Rows()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM kv ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, object?, object?)>();
        while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)));
        return rows;
    }

    // The file the game wrote before saved progress had an owner: the same table, its keys spelt as they were.
    private void WriteEarlierSave()
    {
        // No store has been opened yet, so the folder does not exist and SQLite would not create
        // it by itself.
        Directory.CreateDirectory(_folder);
        Sql(Db, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);
            INSERT INTO kv VALUES ('IsStart', 1, NULL), ('Coins', 1234, NULL), ('Key', 2, NULL),
              ('CurrentSkin', 2, NULL), ('CurrentBuoy', 1, NULL), ('CurrentSong', 3, NULL),
              ('Skin0', 1, NULL), ('Skin2', 1, NULL), ('Buoy0', 1, NULL), ('Buoy1', 1, NULL),
              ('Song0', 1, NULL), ('Song1', 1, NULL), ('Song3', 1, NULL), ('SongStar3', 2, NULL), ('SongHighSore3', 980, NULL),
              ('Music', 0, NULL), ('Sound', 1, NULL), ('Vibration', 0, NULL), ('MusicVolumePercent', 40, NULL),
              ('A_Achievement1', 1, NULL), ('A_Revive', 4, NULL), ('A_Replay', 9, NULL), ('MY_REWARD_KEY', 70, NULL),
              ('TypeAds', 5, NULL), ('LastDayPlay', NULL, '2026-12-20'), ('countInDay', 2, NULL), ('firstCheckDay', 1, NULL);
            """);
    }

    [Fact]
    public void ASaveWrittenBeforeTheOwnerLoadsWithEveryValue()
    {
        WriteEarlierSave();
        using var store = new SqliteKeyValueStore(_folder);
        var p = new Progress(store);
        Assert.Equal(1234, p.Coins);
        Assert.Equal(2, p.Keys);
        Assert.Equal((2, 1, 3), (p.CurrentSkin, p.CurrentBuoy, p.CurrentSong));
        // Skin1 has no row in the planted save, and a missing row reads as not owned; the same
        // goes for Song2 and the achievement numbered 0 below.
        Assert.True(p.HasSkin(2) && p.HasBuoy(1) && !p.HasSkin(1));
        Assert.True(p.IsSongUnlocked(3) && !p.IsSongUnlocked(2));
        Assert.Equal((2, 980), (p.Stars(3), p.BestScore(3)));
        Assert.Equal((false, true, false), (p.Music, p.Sound, p.Vibration));
        // Only the music volume has a row. The sound volume is absent and reads as 100, so a save
        // without the setting plays at full volume.
        Assert.Equal((40, 100), (p.VolumePercent(ProgressKeys.MusicVolume), p.VolumePercent(ProgressKeys.SoundVolume)));
        Assert.True(p.IsAchievementClaimed(1) && !p.IsAchievementClaimed(0));
        Assert.Equal((4, 9), (p.ReviveCount, p.ReplayCount));
        Assert.Equal(("2026-12-20", 2, true), (p.LastDayPlay, p.VideosInDay, p.DayCheckStarted));
        // CheckTypes returns the keys whose stored value has the wrong type. An empty result, with
        // no aside notice, means the earlier file was accepted as it stands.
        Assert.Empty(p.CheckTypes(ProgressKeys.All(6, 4, 4)));
        Assert.Null(store.AsideNotice);
        // The first-run defaults do not overwrite a started save.
        p.WriteFirstRunDefaults();
        Assert.Equal(1234, p.Coins);
    }

    [Fact]
    public void WhatTheOwnerWritesIsStoredUnderTheEarlierKeysAndTypes()
    {
        // The block disposes the store before the rows are read through a separate connection, so
        // the checks see what reached the file.
        using (var store = new SqliteKeyValueStore(_folder))
        {
            var p = new Progress(store);
            p.WriteFirstRunDefaults();
            p.AddCoins(500);
            Assert.True(p.TryBuySong(4, 200));
            p.RecordStars(4, 3);
            p.RecordScore(4, 1500);
            p.GrantSkin(3);
            p.AddKey();
            p.LastDayPlay = "2026-12-25";
            p.SetVolumePercent(ProgressKeys.SoundVolume, 55);
        }
        // Folds the two value columns into one, taking the integer when there is one and the text
        // otherwise.
        var rows = Rows().ToDictionary(r => r.Key, r => r.Int ?? r.Text);
        // The defaults start coins at 0, so 500 added less 200 for the song leaves 300.
        Assert.Equal(300L, rows["Coins"]);
        Assert.Equal(1L, rows["Song4"]);
        Assert.Equal(3L, rows["SongStar4"]);
        Assert.Equal(1500L, rows["SongHighSore4"]);
        // Granting a skin also selects it: both the ownership row and CurrentSkin are written.
        Assert.Equal((1L, 3L), ((long)rows["Skin3"]!, (long)rows["CurrentSkin"]!));
        Assert.Equal(1L, rows["Key"]);
        Assert.Equal(55L, rows["SoundVolumePercent"]);
        Assert.Equal("2026-12-25", rows["LastDayPlay"]);
        // Reading a value through the integer-or-text fallback would hide a number stored as text,
        // so the text column is checked separately. The date is the one value allowed there.
        Assert.All(Rows().Where(r => r.Key != "LastDayPlay"), r => Assert.Null(r.Text));
    }

    [Fact]
    public void SpendingRefusesWhenShortAndABuyThatCannotBePaidChangesNothing()
    {
        var p = new Progress(new MemoryKeyValueStore());
        p.AddCoins(150);
        // One coin short is enough for a refusal. The purchase of the buoy at exactly 150 below
        // succeeds, empties the balance and selects the buoy.
        Assert.False(p.TrySpendCoins(151));
        Assert.False(p.TryBuySong(5, 200));
        Assert.False(p.TryBuySkin(2, 151));
        Assert.Equal(150, p.Coins);
        Assert.False(p.IsSongUnlocked(5) || p.HasSkin(2));
        Assert.True(p.TryBuyBuoy(2, 150));
        Assert.Equal((0, true, 2), (p.Coins, p.HasBuoy(2), p.CurrentBuoy));
    }

    [Fact]
    public void AnAchievementPaysOnceAndTheClaimAndItsCoinsAreOneTransaction()
    {
        var store = new MemoryKeyValueStore();
        var p = new Progress(store);
        Assert.True(p.ClaimAchievement(2, 40));
        Assert.False(p.ClaimAchievement(2, 40));
        Assert.Equal((40, true), (p.Coins, p.IsAchievementClaimed(2)));
        // Two calls give a count of 2, which matches one transaction per call, the refused one
        // included. A separate transaction for the coins would leave a moment where the claim is
        // stored but unpaid.
        Assert.Equal(2, store.TransactionCount);
    }

    [Fact]
    public void KeysStopAtThreeAndBestsOnlyRise()
    {
        var p = new Progress(new MemoryKeyValueStore());
        // Each call adds one key and returns true only if there was room, so the fourth call is
        // refused and the count stays at the limit.
        Assert.True(p.AddKey() && p.AddKey() && p.AddKey());
        Assert.False(p.AddKey());
        Assert.Equal(Progress.MaxKeys, p.Keys);
        Assert.True(p.RecordScore(1, 100));
        // A lower result returns false and leaves the stored best alone, so callers can use the
        // return value to detect a new record.
        Assert.False(p.RecordScore(1, 90));
        Assert.True(p.RecordStars(1, 2));
        Assert.False(p.RecordStars(1, 1));
        Assert.Equal((100, 2), (p.BestScore(1), p.Stars(1)));
    }

    [Fact]
    public void CoinsStoredAsTextAreReportedAsDamageKeptAsideAndNotReadAsZero()
    {
        WriteEarlierSave();
        // Moves the coin value into the text column, so the row exists but holds the wrong type.
        // This runs before the store opens the file.
        Sql(Db, "UPDATE kv SET int_value = NULL, text_value = 'lots' WHERE key = 'Coins'");
        var messages = new List<string>();
        using var store = new SqliteKeyValueStore(_folder, messages.Add);
        var p = new Progress(store);
        // The check does more than report: it also copies the file aside, sends one message and
        // drops the bad row from the live store, as the assertions below show.
        Assert.Equal(["Coins"], p.CheckTypes(ProgressKeys.All(6, 4, 4)));
        var aside = Assert.Single(Directory.GetFiles(_folder, "progress.db.*.damaged"));
        Assert.Equal(aside, store.AsideNotice);
        Assert.Contains("Coins holds the text \"lots\"", Assert.Single(messages), StringComparison.Ordinal);
        // The copy holds the file as it was; the live store goes on with everything else.
        using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = aside, Pooling = false }.ToString()))
        {
            copy.Open();
            using var cmd = copy.CreateCommand();
            cmd.CommandText = "SELECT text_value FROM kv WHERE key = 'Coins'";
            Assert.Equal("lots", cmd.ExecuteScalar());
        }
        // The damaged key is gone from the live store, while its neighbours, such as the two keys,
        // still load.
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(2, p.Keys);
    }
}
