namespace Floatline.Platform;

/// <summary>
/// Named assets (catalogues, templates, sprites) registered by the content. Each is made on first use
/// and kept. An unknown name gives none and logs an error.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Log _log;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    internal ResourceRegistry(Log log) => _log = log;

    public void Register(string name, Func<object> factory)
    {
        _factories[name] = factory;
        _loaded.Remove(name);
    }

    public void Register(string name, object asset) => Register(name, () => asset);

    public bool Contains(string name) => _factories.ContainsKey(name);

    public T? Load<T>(string name) where T : class
    {
        if (_loaded.TryGetValue(name, out var cached)) return Cast<T>(name, cached);
        if (!_factories.TryGetValue(name, out var factory))
        {
            _log.Error($"Resource '{name}' not found.");
            return null;
        }
        var asset = factory();
        _loaded[name] = asset;
        return Cast<T>(name, asset);
    }

    private T? Cast<T>(string name, object asset) where T : class
    {
        if (asset is T t) return t;
        _log.Error($"Resource '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }
}
