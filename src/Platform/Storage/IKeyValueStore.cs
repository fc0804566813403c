namespace Floatline.Platform.Storage;

/// <summary>What a stored key holds.</summary>
public enum StoredKind
{
    None,
    Int,
    Text,
}

/// <summary>
/// The persistent store of named 32-bit integers and texts. A key never written reads as 0 or as an
/// empty text. Every write is durable when it returns, unless the disk refuses it: then the value is
/// kept in memory, <see cref="WriteProblem"/> says why, and the store tries again on later writes.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every stored value, ordered by key (a recording starts from them).</summary>
    IReadOnlyList<StoredEntry> ReadAll();

    /// <summary>What <paramref name="key"/> holds, so a reader that knows its type can tell damage from a value.</summary>
    StoredKind KindOf(string key);

    /// <summary>
    /// Runs <paramref name="changes"/> so that its writes are stored together or not at all. A
    /// transaction inside another joins it. When <paramref name="changes"/> throws, every value it
    /// wrote is as it was before and the exception goes on.
    /// </summary>
    void InTransaction(Action changes);

    /// <summary>Why writes are not reaching the disk right now ("disk full"...), or none.</summary>
    string? WriteProblem { get; }

    /// <summary>
    /// Where damaged saved progress was kept aside, until the player has seen it
    /// (<see cref="DismissAsideNotice"/>); none when there is nothing to tell.
    /// </summary>
    string? AsideNotice { get; }

    void DismissAsideNotice();

    /// <summary>
    /// Keeps a copy of the store as it is now beside it under a new name and remembers it for
    /// <see cref="AsideNotice"/>: for a reader that found a value it cannot use. Returns the copy's path, or none.
    /// </summary>
    string? KeepDamagedCopy(string what);

    /// <summary>Flushes anything pending; writes are already committed, so this is cheap.</summary>
    void Save();
}
