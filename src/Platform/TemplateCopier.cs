using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Floatline.Platform;

/// <summary>
/// Deep-copies a scene object tree. Value fields are copied; lists, arrays, dictionaries and sets become new collections;
/// references to objects, transforms and components inside the tree point at their copies; everything
/// else (assets, records, materials, meshes, outside objects) is shared. The copy plan of each component
/// type is worked out once.
/// </summary>
/// <remarks>
/// The copy works by reflection over run-time types. A native build keeps every type and member of the game's
/// assemblies (the executable's project roots them) and, through the attributes below, the constructors and
/// members of the collections it copies.
/// </remarks>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types are kept whole by the executable's build.")]
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Component types are kept whole; collection members are kept by DynamicDependency.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Collection members are kept by DynamicDependency.")]
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_plans = new();

    public static SceneObject Copy(SceneObject original, Runtime runtime)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, null, runtime, map);
        foreach (var (from, to) in map)
            if (from is Component src) CopyFields(src, (Component)to, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject original, SceneObject? parent, Runtime runtime, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(original.Name, runtime);
        copy.InitCopy(original);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (parent is not null) parent.Transform.AddChildRaw(copy.Transform);
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SceneObject = copy;
            cc.SetEnabledRaw(c.Enabled);
            copy.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (var child in original.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, copy, runtime, map);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in Plan(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private const DynamicallyAccessedMemberTypes CollectionMembers =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicProperties;

    [DynamicDependency(CollectionMembers, typeof(List<>))]
    [DynamicDependency(CollectionMembers, typeof(Dictionary<,>))]
    [DynamicDependency(CollectionMembers, typeof(HashSet<>))]
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The parameterless constructor: a constructor with arguments is called through a stub
                // compiled at run time for each list type, which costs start-up time for every pool.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case IDictionary dictionary when IsGeneric(value, typeof(Dictionary<,>)):
            {
                // A dictionary is a collection too: shared, one copy's state (an animator's flags) would be every copy's.
                var comparer = value.GetType().GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(value.GetType(), comparer)!;
                foreach (DictionaryEntry entry in dictionary) copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
                return copy;
            }
            case IEnumerable set when IsGeneric(value, typeof(HashSet<>)):
            {
                var comparer = value.GetType().GetProperty("Comparer")!.GetValue(value);
                var copy = Activator.CreateInstance(value.GetType(), comparer)!;
                var add = value.GetType().GetMethod("Add")!;
                foreach (var item in set) add.Invoke(copy, new[] { CopyValue(item, map) });
                return copy;
            }
            default: return value;
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    private static FieldInfo[] Plan(Type type) => s_plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                    fields.Add(f);
        return fields.ToArray();
    });
}

/// <summary>Marks a component field that a copy must not take from its template (runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
