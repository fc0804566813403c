using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>
/// Loads a catalogue asset by name on first use and keeps it for the life of the runtime, so every
/// holder shares the same records.
/// </summary>
public static class CatalogueCache
{
    public static T? Get<T>(string name) where T : class
    {
        var statics = Runtime.Current.Statics;
        var cached = statics.Get<T>(typeof(CatalogueCache), name);
        if (cached is not null) return cached;
        var loaded = Runtime.Current.Resources.Load<T>(name);
        if (loaded is not null) statics.Set(typeof(CatalogueCache), loaded, name);
        return loaded;
    }
}
