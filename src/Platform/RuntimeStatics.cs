namespace Floatline.Platform;

/// <summary>
/// Class-wide values that the game keeps (singleton instances, cached catalogues). They live in the
/// runtime, so a fresh runtime starts with none and tests never leak into each other. Safe to use from
/// any thread (ad network callbacks reach singletons from their own threads).
/// </summary>
public sealed class RuntimeStatics
{
    private readonly Dictionary<(Type, string), object?> _values = new();
    private readonly Lock _gate = new();

    public T? Get<T>(Type owner, string name = "") where T : class
    {
        lock (_gate) return _values.TryGetValue((owner, name), out var v) ? v as T : null;
    }

    public void Set(Type owner, object? value, string name = "")
    {
        lock (_gate) _values[(owner, name)] = value;
    }

    public void Clear()
    {
        lock (_gate) _values.Clear();
    }
}
