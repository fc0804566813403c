using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Particles;

namespace Floatline.Game.Core;

/// <summary>
/// The object pool: keeps inactive copies of registered templates as its own children (so they outlive
/// scene loads with it) and hands them out again, least recently returned first. A template without a
/// pool is plain create-and-destroy. Copies handed out belong to whatever they are parented to; a copy
/// destroyed with its scene is simply skipped later.
/// </summary>
public class PoolManager : SingletonFreeAlive<PoolManager>
{
    public StartupPoolMode startupPoolMode = StartupPoolMode.Awake;
    public List<StartupPool> startupPools = new();

    /// <summary>Class-wide scratch list, created when the class is first used (kept per runtime).</summary>
    public static List<SceneObject> tempList
    {
        get
        {
            var statics = Runtime.Current.Statics;
            var list = statics.Get<List<SceneObject>>(typeof(PoolManager), nameof(tempList));
            if (list is null)
            {
                list = new List<SceneObject>();
                statics.Set(typeof(PoolManager), list, nameof(tempList));
            }
            return list;
        }
    }

    [NotCopied] public Dictionary<SceneObject, List<SceneObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    [NotCopied] public Dictionary<SceneObject, SceneObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);
    public bool startupPoolsCreated;

    protected override void Awake()
    {
        base.Awake();
        var first = instance;
        if (first is not null && !ReferenceEquals(first, this))
        {
            // A later scene's pool object: it is being destroyed; hand its wishes to the first pool.
            if (startupPools.Count > 0)
            {
                if (startupPoolMode != StartupPoolMode.Awake) first.startupPools.AddRange(startupPools);
                else CreateStartupPools();
            }
            return;
        }
        if (startupPoolMode == StartupPoolMode.Awake) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start && ReferenceEquals(instance, this)) CreateStartupPools();
    }

    /// <summary>Creates the singleton's startup pools; once per pool object.</summary>
    public void CreateStartupPools()
    {
        if (startupPoolsCreated) return;
        startupPoolsCreated = true;
        var pools = Instance.startupPools;
        // CreatePool never changes the list, but a pool made here may bring a pool object of its own.
        for (int i = 0; i < pools.Count; i++)
            CreatePool(pools[i].prefab, pools[i].size);
    }

    /// <summary>Registers a pool for <paramref name="prefab"/> (if it has none) and fills it with that many inactive copies.</summary>
    public static void CreatePool(SceneObject? prefab, int initialPoolSize)
    {
        if (prefab is null) return;
        var pool = Instance;
        if (pool.pooledObjects.ContainsKey(prefab)) return;
        var list = new List<SceneObject>();
        pool.pooledObjects.Add(prefab, list);
        if (initialPoolSize <= 0) return;
        // Room for every copy being out at once, so handing them out never grows the tables.
        list.EnsureCapacity(initialPoolSize);
        pool.spawnedObjects.EnsureCapacity(pool.spawnedObjects.Count + initialPoolSize);
        bool active = prefab.ActiveSelf;
        prefab.SetActive(false);
        for (int i = 0; i < initialPoolSize; i++)
        {
            var copy = pool.Runtime.Instantiate(prefab, pool.Transform);
            foreach (var part in copy.GetComponentsInChildren<IPooledCopy>(includeInactive: true)) part.PrepareInPool();
            foreach (var effect in copy.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) effect.Reserve();
            list.Add(copy);
        }
        prefab.SetActive(active);
    }

    public static void CreatePool<T>(T prefab, int initialPoolSize) where T : Component => CreatePool(prefab.SceneObject, initialPoolSize);

    public static SceneObject Spawn(SceneObject prefab) => Spawn(prefab, null, Vector3.Zero, Quaternion.Identity);

    public static SceneObject Spawn(SceneObject prefab, Transform? parent) => Spawn(prefab, parent, Vector3.Zero, Quaternion.Identity);

    public static SceneObject Spawn(SceneObject prefab, Vector3 position) => Spawn(prefab, null, position, Quaternion.Identity);

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 position) => Spawn(prefab, parent, position, Quaternion.Identity);

    public static SceneObject Spawn(SceneObject prefab, Vector3 position, Quaternion rotation) => Spawn(prefab, null, position, rotation);

    /// <summary>An active copy of <paramref name="prefab"/> under <paramref name="parent"/> at that local position and rotation.</summary>
    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var pool = Instance;
        SceneObject obj;
        if (!pool.pooledObjects.TryGetValue(prefab, out var list))
        {
            obj = pool.Runtime.Instantiate(prefab, parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            return obj;
        }
        SceneObject? found = null;
        while (list.Count > 0)
        {
            var candidate = list[0];
            list.RemoveAt(0);
            if (!candidate.IsDestroyed) { found = candidate; break; }
        }
        if (found is not null)
        {
            obj = found;
            obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.SetActive(true);
        }
        else
        {
            obj = pool.Runtime.Instantiate(prefab, parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
        }
        pool.spawnedObjects[obj] = prefab;
        return obj;
    }

    /// <summary>Gives a handed-out copy back to its pool; anything else is destroyed.</summary>
    public static void Recycle(SceneObject? obj)
    {
        var pool = Instance;
        if (obj is null)
        {
            pool.Runtime.Log.Error("NullReference key on Recycle");
            return;
        }
        if (pool.spawnedObjects.TryGetValue(obj, out var prefab)) Recycle(obj, prefab);
        else obj.Destroy();
    }

    public static void Recycle(SceneObject obj, SceneObject prefab)
    {
        var pool = Instance;
        pool.Runtime.Log.Info("Recyvle");
        if (!pool.pooledObjects.TryGetValue(prefab, out var list))
        {
            list = new List<SceneObject>();
            pool.pooledObjects.Add(prefab, list);
        }
        list.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.Transform.SetParent(pool.Transform, keepWorld: false);
        obj.SetActive(false);
    }

    /// <summary>Copies waiting in <paramref name="prefab"/>'s pool (destroyed ones included until a spawn skips them).</summary>
    public static int CountPooled(SceneObject prefab) => Instance.pooledObjects.TryGetValue(prefab, out var list) ? list.Count : 0;
}
