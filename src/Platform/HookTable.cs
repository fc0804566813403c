/*
 * Finds by reflection which per-frame hooks a type overrides, and caches the answer so later
 * lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Floatline.Platform;

/// <summary>Which per-frame hooks a component type overrides, so the runtime only calls those.</summary>
internal readonly record struct HookTable(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, HookTable> s_cache = new();

    /// <summary>
    /// Threads racing on a new type may each run the factory, but one equal result is kept.
    /// </summary>
    public static HookTable For(Type type) => s_cache.GetOrAdd(type, static t => new HookTable(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.LateUpdate))));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types are kept whole by the executable's build.")]
    private static bool Overrides(Type type, string name)
    {
        // The empty parameter list keeps overloads with arguments from matching.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a class between this type and Component counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
