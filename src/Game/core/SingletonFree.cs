using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>A singleton found in the loaded scenes on first use, or created empty (with a warning) when none is there.</summary>
public abstract class SingletonFree<T> : SingletonMono<T> where T : SingletonMono<T>, new()
{
    public static T Instance => instance ?? Initialize();

    public static T Initialize()
    {
        if (instance is null)
        {
            instance = Runtime.Current.FindFirst<T>();
            if (instance is null)
            {
                Runtime.Current.Log.Warning($"[Singleton] Class {typeof(T).Name} not found! Create empty instance");
                var created = new SceneObject(typeof(T).Name).AddComponent<T>();
                instance ??= created;
            }
        }
        return instance!;
    }

    protected override void OnAwake() { }
}
