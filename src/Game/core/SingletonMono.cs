using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// Base of a component class with one globally reachable instance. The first instance created wins;
/// a later copy logs a warning and destroys its whole object without running <see cref="OnAwake"/>.
/// The instance is kept per runtime, so a fresh runtime starts without one.
/// </summary>
/// <remarks>
/// Traps:
/// <list type="bullet">
/// <item>A losing copy destroys its whole object, with every other component on it and its children.</item>
/// <item>The instance is set in Awake, so a singleton on an object that was never active is not reachable.</item>
/// <item><see cref="instance"/> reads the current runtime's slot: with no runtime it is null, and with two
/// runtimes it is the one made last.</item>
/// <item>A destroyed instance stays in the slot until its OnDestroy runs at the end of the step; check
/// <c>IsDestroyed</c> where that matters (a new copy's Awake treats it as gone).</item>
/// <item>Subclasses put their start-up in <see cref="OnAwake"/>, not Awake; an override of OnDestroy must call
/// the base, or the slot keeps pointing at the dead instance.</item>
/// </list>
/// </remarks>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    public static T? instance
    {
        get => Runtime.HasCurrent ? Runtime.Current.Statics.Get<T>(typeof(SingletonMono<T>)) : null;
        protected set => Runtime.Current.Statics.Set(typeof(SingletonMono<T>), value);
    }

    /// <summary>The creation step; runs when the component is created.</summary>
    protected override void Awake()
    {
        var current = instance;
        if (current is null || current.IsDestroyed)
        {
            instance = (T)this;
            OnAwake();
        }
        else if (!ReferenceEquals(current, this))
        {
            Runtime.Log.Warning($"[MonoSingleton] Class {typeof(T).Name} is initialized multiple times");
            SceneObject.Destroy();
        }
        else OnAwake();
    }

    /// <summary>The subclass's own start-up, run once for the instance that won.</summary>
    protected abstract void OnAwake();

    public virtual void PreLoad() { }

    /// <summary>The destruction step: forgets the instance when it is this one.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
