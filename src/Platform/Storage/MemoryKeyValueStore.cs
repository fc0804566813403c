namespace Floatline.Platform.Storage;

/// <summary>A store that lives in memory only (tests, and a fallback when no folder can be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;

    public IReadOnlyList<StoredEntry> ReadAll() => StoredEntry.Sorted(_values);

    /// <summary>A memory store holding <paramref name="entries"/>.</summary>
    public static MemoryKeyValueStore From(IEnumerable<StoredEntry> entries)
    {
        var store = new MemoryKeyValueStore();
        foreach (var e in entries)
        {
            if (e.Text is null) store.SetInt(e.Key, e.Number);
            else store.SetString(e.Key, e.Text);
        }
        return store;
    }
    public void Dispose() { }
}
