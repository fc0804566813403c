/*
 * Lets templates and copies call the shared pool as if spawning and recycling were their own
 * methods. Nothing is stored here: each call goes straight to PoolManager, which reuses a waiting
 * copy or instantiates one. What was spawned should come back through Recycle, since that is how a
 * pooled copy becomes available again.
 */
using System.Numerics;
using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// Pool shorthand on any template or copy. The component forms spawn the component's object and return
/// the component of the same type on the copy.
/// </summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// Omitted arguments become no parent, zero position and identity rotation, so the template's
    /// own placement is not kept.
    /// </summary>
    public static SceneObject Spawn(this SceneObject prefab) => PoolManager.Spawn(prefab);

    public static SceneObject Spawn(this SceneObject prefab, Transform? parent) => PoolManager.Spawn(prefab, parent);

    public static SceneObject Spawn(this SceneObject prefab, Vector3 position) => PoolManager.Spawn(prefab, position);

    public static SceneObject Spawn(this SceneObject prefab, Transform? parent, Vector3 position) => PoolManager.Spawn(prefab, parent, position);

    public static SceneObject Spawn(this SceneObject prefab, Vector3 position, Quaternion rotation) => PoolManager.Spawn(prefab, position, rotation);

    /// <summary>
    /// Position and rotation are set as local values, so they are relative to the parent when one
    /// is given.
    /// </summary>
    public static SceneObject Spawn(this SceneObject prefab, Transform? parent, Vector3 position, Quaternion rotation) =>
        PoolManager.Spawn(prefab, parent, position, rotation);

    public static T Spawn<T>(this T prefab) where T : Component => Copy(prefab, PoolManager.Spawn(prefab.SceneObject));

    public static T Spawn<T>(this T prefab, Transform? parent) where T : Component => Copy(prefab, PoolManager.Spawn(prefab.SceneObject, parent));

    public static T Spawn<T>(this T prefab, Vector3 position) where T : Component => Copy(prefab, PoolManager.Spawn(prefab.SceneObject, position));

    public static T Spawn<T>(this T prefab, Transform? parent, Vector3 position) where T : Component =>
        Copy(prefab, PoolManager.Spawn(prefab.SceneObject, parent, position));

    public static T Spawn<T>(this T prefab, Vector3 position, Quaternion rotation) where T : Component =>
        Copy(prefab, PoolManager.Spawn(prefab.SceneObject, position, rotation));

    public static T Spawn<T>(this T prefab, Transform? parent, Vector3 position, Quaternion rotation) where T : Component =>
        Copy(prefab, PoolManager.Spawn(prefab.SceneObject, parent, position, rotation));

    /// <summary>
    /// A copy the pool has no record of handing out, such as one from a template without a pool, is
    /// destroyed instead of kept.
    /// </summary>
    public static void Recycle(this SceneObject? obj) => PoolManager.Recycle(obj);

    /// <summary>
    /// Returns the whole scene object, not just this component; a null component reaches the pool
    /// as null, which logs an error and does nothing else.
    /// </summary>
    public static void Recycle(this Component? obj) => PoolManager.Recycle(obj?.SceneObject);

    /// <summary>
    /// Throws rather than returning null, so callers of the component forms need no null check; the
    /// template serves only to name itself in the message.
    /// </summary>
    private static T Copy<T>(T prefab, SceneObject copy) where T : Component =>
        copy.GetComponent<T>() ?? throw new InvalidOperationException($"The copy of '{prefab.Name}' has no {typeof(T).Name}.");
}
