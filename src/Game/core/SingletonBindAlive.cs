namespace Floatline.Game.Core;

/// <summary>A <see cref="SingletonBind{T}"/> whose object is kept across scene loads.</summary>
public abstract class SingletonBindAlive<T> : SingletonBind<T> where T : SingletonMono<T>
{
    protected override void Awake()
    {
        Runtime.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }
}
