/*
 * Keeps named integers and texts together in one dictionary, where the runtime type of each value
 * tells the two kinds apart. Reads and writes go straight to it, while a transaction copies it
 * first and puts that copy back if the callback throws. Saves, completed transactions and damage
 * reports are only recorded, leaving the values alone.
 */
namespace Floatline.Platform.Storage;

/// <summary>A store that lives in memory only (tests, and a fallback when no folder can be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Non-null only while a transaction runs, which is how a nested call is recognised.
    /// </summary>
    private Dictionary<string, object>? _before;

    public int SaveCount { get; private set; }

    /// <summary>Outermost transactions that completed.</summary>
    public int TransactionCount { get; private set; }

    /// <summary>Reasons given to <see cref="KeepDamagedCopy"/>, in order.</summary>
    public List<string> DamageReports { get; } = new();

    /// <summary>
    /// A key that holds a text gives the default, as a missing key does.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public StoredKind KindOf(string key) => StoredEntry.KindIn(_values, key);

    public void InTransaction(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (_before is not null)
        {
            // No snapshot of its own: if the outer callback catches an exception from here, the
            // writes made so far stay.
            changes();
            return;
        }
        _before = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        try
        {
            changes();
            TransactionCount++;
        }
        catch
        {
            // Clearing first drops keys the callback added: from a=1, after writing a=2 and b=3,
            // only a=1 remains.
            _values.Clear();
            foreach (var (k, v) in _before) _values[k] = v;
            throw;
        }
        finally { _before = null; }
    }

    public string? WriteProblem => null;
    public string? AsideNotice { get; private set; }
    public void DismissAsideNotice() => AsideNotice = null;

    public string? KeepDamagedCopy(string what)
    {
        DamageReports.Add(what);
        return null;
    }

    public void Save() => SaveCount++;

    public IReadOnlyList<StoredEntry> ReadAll() => StoredEntry.Sorted(_values);

    /// <summary>A memory store holding <paramref name="entries"/>.</summary>
    public static MemoryKeyValueStore From(IEnumerable<StoredEntry> entries)
    {
        var store = new MemoryKeyValueStore();
        foreach (var e in entries)
        {
            // Only null marks a number; an empty text stays a text.
            if (e.Text is null) store.SetInt(e.Key, e.Number);
            else store.SetString(e.Key, e.Text);
        }
        return store;
    }
    public void Dispose() { }
}
