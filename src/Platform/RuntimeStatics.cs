using System.Collections.Concurrent;

namespace Floatline.Platform;

/// <summary>
/// Class-wide values that the game keeps (singleton instances, cached catalogues). They live in the
/// runtime, so a fresh runtime starts with none and tests never leak into each other. Safe to use from
/// any thread (ad network callbacks reach singletons from their own threads).
/// </summary>
public sealed class RuntimeStatics
{
    // Most values are one per class (a singleton): those are found by the class alone, without hashing a
    // name, and read without taking the lock (they are read every frame, set a few times a run).
    private readonly ConcurrentDictionary<Type, object?> _unnamed = new(SameType.Instance);
    private readonly Dictionary<(Type, string), object?> _named = new(NameKey.Instance);
    private readonly Lock _gate = new();

    public T? Get<T>(Type owner, string name = "") where T : class
    {
        if (name is { Length: 0 }) return _unnamed.TryGetValue(owner, out var value) ? value as T : null;
        lock (_gate)
        {
            return _named.TryGetValue((owner, name), out var v) ? v as T : null;
        }
    }

    public void Set(Type owner, object? value, string name = "")
    {
        if (name is { Length: 0 })
        {
            _unnamed[owner] = value;
            return;
        }
        lock (_gate) _named[(owner, name)] = value;
    }

    // A class is one object for the whole run: its entry is found by identity, without the framework's
    // general comparer and its virtual equality test on every look-up.
    private sealed class SameType : IEqualityComparer<Type>
    {
        public static readonly SameType Instance = new();

        public bool Equals(Type? x, Type? y) => ReferenceEquals(x, y);

        public int GetHashCode(Type type) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(type);
    }

    // An explicit comparer: the default one for a pair is compiled at run time.
    private sealed class NameKey : IEqualityComparer<(Type Owner, string Name)>
    {
        public static readonly NameKey Instance = new();

        public bool Equals((Type Owner, string Name) x, (Type Owner, string Name) y) =>
            x.Owner == y.Owner && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode((Type Owner, string Name) key) => HashCode.Combine(key.Owner, key.Name);
    }

    public void Clear()
    {
        _unnamed.Clear();
        lock (_gate) _named.Clear();
    }
}
