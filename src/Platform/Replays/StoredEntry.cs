namespace Floatline.Platform.Replays;

/// <summary>One stored value a recording starts from: a number, or a text when <see cref="Text"/> is set.</summary>
public readonly record struct StoredEntry(string Key, int Number, string? Text)
{
    public static StoredEntry OfNumber(string key, int value) => new(key, value, null);

    public static StoredEntry OfText(string key, string value) => new(key, 0, value);
}
