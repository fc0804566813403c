namespace Floatline.Game.Core;

/// <summary>A <see cref="SingletonFree{T}"/> whose object is kept across scene loads.</summary>
public abstract class SingletonFreeAlive<T> : SingletonFree<T> where T : SingletonMono<T>, new()
{
    protected override void Awake()
    {
        Runtime.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }
}
