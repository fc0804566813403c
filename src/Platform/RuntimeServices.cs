namespace Floatline.Platform;

/// <summary>
/// The services a game registers with its runtime (ad networks, analytics, web requests...), one per type.
/// The engine builds none of them itself: the game decides which it needs and what stands in for a missing one.
/// The runtime disposes every registered service that is disposable when it is disposed, the last registered first.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _byType = new();
    private readonly List<object> _order = new();
    private bool _disposed;

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>; one registered before is disposed and replaced.</summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        object? replaced;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _byType.TryGetValue(typeof(T), out replaced);
            if (replaced is not null) _order.Remove(replaced);
            _byType[typeof(T)] = service;
            _order.Add(service);
        }
        if (replaced is not null && !ReferenceEquals(replaced, service)) (replaced as IDisposable)?.Dispose();
        return service;
    }

    /// <summary>The registered <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} is registered with this runtime.");

    public bool TryGet<T>(out T service) where T : class
    {
        lock (_gate)
        {
            if (_byType.TryGetValue(typeof(T), out var found))
            {
                service = (T)found;
                return true;
            }
        }
        service = null!;
        return false;
    }

    /// <summary>The registered <typeparamref name="T"/>, or the one <paramref name="make"/> builds, registered now.</summary>
    public T GetOrRegister<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        return TryGet<T>(out var service) ? service : Register(make());
    }

    public void Dispose()
    {
        object[] owned;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            owned = _order.ToArray();
            _order.Clear();
            _byType.Clear();
        }
        for (int i = owned.Length - 1; i >= 0; i--) (owned[i] as IDisposable)?.Dispose();
    }
}
