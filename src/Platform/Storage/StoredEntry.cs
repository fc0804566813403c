namespace Floatline.Platform.Storage;

/// <summary>One stored value a recording starts from: a number, or a text when <see cref="Text"/> is set.</summary>
public readonly record struct StoredEntry(string Key, int Number, string? Text)
{
    public static StoredEntry OfNumber(string key, int value) => new(key, value, null);

    public static StoredEntry OfText(string key, string value) => new(key, 0, value);

    /// <summary>Entries of a key-to-value table whose values are ints or texts, ordered by key.</summary>
    internal static IReadOnlyList<StoredEntry> Sorted(IReadOnlyDictionary<string, object> values)
    {
        // The keys sorted alone (an array of strings): sorting the pairs needs sorting code made at run time.
        var keys = new string[values.Count];
        int n = 0;
        foreach (var key in values.Keys) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);
        var entries = new List<StoredEntry>(keys.Length);
        foreach (var key in keys)
        {
            var value = values[key];
            entries.Add(value is string text ? OfText(key, text) : OfNumber(key, value is int i ? i : 0));
        }
        return entries;
    }

    /// <summary>What <paramref name="key"/> holds in a key-to-value table whose values are ints or texts.</summary>
    internal static StoredKind KindIn(IReadOnlyDictionary<string, object> values, string key) =>
        values.TryGetValue(key, out var v) ? v is int ? StoredKind.Int : StoredKind.Text : StoredKind.None;
}
