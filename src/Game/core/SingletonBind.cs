using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>A singleton found in the loaded scenes on first use; an error is logged when none is there.</summary>
public abstract class SingletonBind<T> : SingletonMono<T> where T : SingletonMono<T>
{
    public static T? Instance => instance ?? Initialize();

    public static T? Initialize()
    {
        if (instance is null)
        {
            instance = Runtime.Current.FindFirst<T>();
            if (instance is null)
                Runtime.Current.Log.Error($"[Singleton] Class {typeof(T).Name} must be added to scene before run!");
        }
        return instance;
    }

    protected override void OnAwake() { }
}
