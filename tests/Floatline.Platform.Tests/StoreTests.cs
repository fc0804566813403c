/*
 * Covers the ordinary life of SqliteKeyValueStore: values written, closed and read back, odd
 * folder names, and recovery from a file that is no database. Most checks write in one store,
 * dispose it and read through a second, so that the answer comes from disk and not from the first
 * store's memory. Each test has its own random temp folder, deleted afterwards.
 */
using Floatline.Platform.Storage;

namespace Floatline.Platform.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndMissingKeysReadAsDefaults()
    {
        using (var store = new SqliteKeyValueStore(_folder))
        {
            store.SetInt("Coins", 250);
            store.SetString("LastDayPlay", "12/23/2026");
            // Writing the same key again must replace the 250; the reopened store expects -7.
            store.SetInt("Coins", -7);
        }
        using var again = new SqliteKeyValueStore(_folder);
        Assert.Equal(-7, again.GetInt("Coins"));
        Assert.Equal("12/23/2026", again.GetString("LastDayPlay"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Equal("", again.GetString("Missing"));
        again.DeleteAll();
        Assert.False(again.HasKey("Coins"));
    }

    [Fact]
    public void EveryKindOfValueIsStoredAsWrittenAndANumberWrittenAgainAllocatesNothing()
    {
        // 17 characters repeated 80 times make 1,360, and more bytes than that in UTF-8, so a
        // length counted in the wrong unit would cut the text.
        string longText = string.Concat(Enumerable.Repeat("Ünïcødé ♪ folder/", 80));
        using (var store = new SqliteKeyValueStore(_folder))
        {
            store.SetInt("Key", 0);
            store.SetInt("Big", int.MinValue);
            store.SetString("Empty", "");
            store.SetString("Long", longText);
            store.SetString("Name", "Plage ☀");
            store.SetInt("Gone", 5);
            store.DeleteKey("Gone");
            // A key taken mid-ride: the write reaches the disk at once and makes no garbage.
            store.SetInt("Key", 1);
            // Counting starts after a first overwrite of the same key, so one-time costs such as
            // compiling the write path stay out of the measured two.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt("Key", 2);
            store.SetInt("Key", 3);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Null(store.WriteProblem);
        }
        using var again = new SqliteKeyValueStore(_folder);
        Assert.Equal(3, again.GetInt("Key"));
        Assert.Equal(int.MinValue, again.GetInt("Big"));
        Assert.Equal(StoredKind.Text, again.KindOf("Empty"));
        Assert.Equal("", again.GetString("Empty", "missing"));
        Assert.Equal(longText, again.GetString("Long"));
        Assert.Equal("Plage ☀", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("with space ")]
    [InlineData("semi;colon=equals")]
    [InlineData("quote\"double")]
    [InlineData("quote'single")]
    [InlineData("Mode=ReadOnly;")]
    public void AFolderWithConnectionStringCharactersInItsNameStillHoldsTheStore(string name)
    {
        string folder = Path.Combine(_folder, name);
        using (var store = new SqliteKeyValueStore(folder)) store.SetInt("Coins", 12);
        // Reading back 12 is not proof enough: if part of the name were taken as a connection
        // setting, both stores could agree on the same wrong place. The file must be in exactly
        // this folder.
        Assert.True(File.Exists(Path.Combine(folder, "progress.db")));
        using var again = new SqliteKeyValueStore(folder);
        Assert.Equal(12, again.GetInt("Coins"));
    }

    [Fact]
    public void ADamagedStoreIsMovedAsideWithOneMessageAndAFreshOneStarts()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "progress.db"), "this is not a database, just text that got here somehow");
        var messages = new List<string>();
        using var store = new SqliteKeyValueStore(_folder, messages.Add);
        Assert.Single(messages);
        Assert.Contains("kept at", messages[0]);
        Assert.NotNull(store.MovedAsidePath);
        // The copy keeps the old content unchanged, so whatever was in it can still be looked at.
        Assert.Equal("this is not a database, just text that got here somehow", File.ReadAllText(store.MovedAsidePath!));
        store.SetInt("Coins", 5);
        Assert.Equal(5, store.GetInt("Coins"));
    }
}
