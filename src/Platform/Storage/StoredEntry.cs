namespace Floatline.Platform.Storage;

/// <summary>One stored value a recording starts from: a number, or a text when <see cref="Text"/> is set.</summary>
public readonly record struct StoredEntry(string Key, int Number, string? Text)
{
    public static StoredEntry OfNumber(string key, int value) => new(key, value, null);

    public static StoredEntry OfText(string key, string value) => new(key, 0, value);

    /// <summary>Entries of a key-to-value table whose values are ints or texts, ordered by key.</summary>
    internal static IReadOnlyList<StoredEntry> Sorted(IReadOnlyDictionary<string, object> values) =>
        values.OrderBy(p => p.Key, StringComparer.Ordinal)
              .Select(p => p.Value is string text ? OfText(p.Key, text) : OfNumber(p.Key, p.Value is int i ? i : 0))
              .ToList();

    /// <summary>What <paramref name="key"/> holds in a key-to-value table whose values are ints or texts.</summary>
    internal static StoredKind KindIn(IReadOnlyDictionary<string, object> values, string key) =>
        values.TryGetValue(key, out var v) ? v is int ? StoredKind.Int : StoredKind.Text : StoredKind.None;
}
