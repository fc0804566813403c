namespace Floatline.Platform.Storage;

/// <summary>
/// The persistent store of named 32-bit integers and texts. A key never written reads as 0 or as an
/// empty text. Every write is durable when it returns.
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

    /// <summary>Flushes anything pending; writes are already committed, so this is cheap.</summary>
    void Save();
}
