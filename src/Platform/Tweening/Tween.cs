using Floatline.Platform.Routines;

namespace Floatline.Platform.Tweening;

/// <summary>
/// A value driven from its start to a target over a duration with an ease, made by <see cref="TweenEngine"/>.
/// The start value is read when the tween starts (after its delay), so a delayed tween starts from
/// wherever its target is by then. Configure it right after creating it (the setters chain).
/// A routine can yield a tween to wait for its end. A tween whose target (a scene object, a transform or
/// a component) is destroyed ends silently: no completion callback, no error.
/// </summary>
public abstract class Tween : IWaitable
{
    private double _elapsed;
    private float _delayElapsed;
    private bool _started;
    private Action? _onComplete;
    private Action? _onUpdate;

    private protected Tween(TweenEngine engine, float duration, object? target)
    {
        Engine = engine;
        Reset(duration, target);
    }

    /// <summary>A tween made ahead and never used, over as a tween offered for reuse is: the engine's stock (<see cref="TweenEngine.Reserve"/>).</summary>
    private protected Tween(TweenEngine engine)
    {
        Engine = engine;
        Reset(0f, null);
        IsComplete = true;
    }

    /// <summary>Puts every setting and all progress back as a newly made tween has them, for a tween used again.</summary>
    private protected void Reset(float duration, object? target)
    {
        if (float.IsNaN(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        Duration = duration;
        Target = target;
        Ease = Engine.DefaultEase;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRealTime = false;
        IsComplete = false;
        ReachedEnd = false;
        IsPaused = false;
        CompletedLoops = 0;
        _elapsed = 0;
        _delayElapsed = 0f;
        _started = false;
        _onComplete = null;
        _onUpdate = null;
    }

    /// <summary>True when the engine may make this tween over into a new one: it is over and no sequence waits on it.</summary>
    internal bool CanBeReused => IsComplete && Sequence is null;

    internal TweenEngine Engine { get; }

    /// <summary>Its index in the engine's list (running, paused, or ended but not yet dropped); −1 when not there.</summary>
    internal int Slot { get; set; } = -1;

    internal bool InEngine => Slot >= 0;

    /// <summary>The sequence this tween is the running step of, told when it ends.</summary>
    internal TweenSequence? Sequence { get; set; }

    /// <summary>What the tween acts on; killing by target and the destroyed check use it.</summary>
    public object? Target
    {
        get => _target;
        private set
        {
            _target = value;
            // What "gone" is read from, found once instead of by type tests on every step: the scene object of a
            // transform or the object itself, else the component.
            _targetObject = value switch { Transform t => t.SceneObject, SceneObject o => o, _ => null };
            _targetComponent = _targetObject is null ? value as Component : null;
        }
    }

    private object? _target;
    private SceneObject? _targetObject;
    private Component? _targetComponent;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Number of loops; −1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Counts real time (ignores the time scale) rather than game time.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>True once the tween is over: it reached its end, was killed, or its target was destroyed.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True when the tween ended by reaching its end (or by a completing kill), which is when its completion callback runs.</summary>
    public bool ReachedEnd { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Running (its delay counts) and not paused.</summary>
    public bool IsPlaying => !IsComplete && !IsPaused;

    /// <summary>Loops fully played so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Chooses the ease curve; <see cref="Ease.Default"/> means the engine's default.</summary>
    public Tween WithEase(Ease ease)
    {
        if (!EaseRange.IsNamed(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        Ease = ease == Ease.Default ? Engine.DefaultEase : ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever).</summary>
    public Tween WithLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be −1 (forever) or at least 1.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Waits this long (in the tween's own clock) before starting.</summary>
    public Tween WithDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        Delay = seconds;
        return this;
    }

    /// <summary>Counts real time, so the tween goes on while the game's time scale is 0.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: killing that target's tweens includes it, and it ends silently once the target is destroyed.</summary>
    public Tween WithTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>Adds a callback run after each update of the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Plays again from the start value it began with (its delay too, unless <paramref name="includeDelay"/> is false).
    /// Works on a running tween and on one that is over; a tween whose target is destroyed stays over.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (TargetIsGone()) { End(reachedEnd: false); return; }
        _elapsed = 0;
        _delayElapsed = includeDelay ? 0f : Delay;
        IsComplete = false;
        ReachedEnd = false;
        IsPaused = false;
        CompletedLoops = 0;
        if (_started) Apply(EaseCurves.Evaluate(Ease, 0f), 0);
        if (!InEngine) Engine.Add(this);
    }

    /// <summary>
    /// Plays again from scratch for a sequence's wait: a new length, nothing begun, and a fresh place at the end
    /// of the engine's list, as a newly made tween would get.
    /// </summary>
    internal void Rearm(float duration)
    {
        Duration = duration;
        _elapsed = 0;
        _delayElapsed = 0f;
        _started = false;
        IsComplete = false;
        ReachedEnd = false;
        IsPaused = false;
        CompletedLoops = 0;
        Engine.Add(this);
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback (the end of the current loop for an endless tween).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsComplete) return;
        if (!complete || TargetIsGone()) { End(reachedEnd: false); return; }
        if (!_started) { _started = true; Begin(); }
        int loop = Loops < 0 ? CompletedLoops : Loops - 1;
        ApplyAt(loop, 1f);
        End(reachedEnd: true);
    }

    /// <summary>Jumps to the end value and runs the completion callback, as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (may overshoot 0..1) in loop <paramref name="loop"/> (counted only by incremental loops).</summary>
    private protected abstract void Apply(float eased, int loop);

    internal void Step(float dt)
    {
        if (TargetIsGone()) { End(reachedEnd: false); return; }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        if (!_started)
        {
            _started = true;
            Begin();
        }
        else if (dt <= 0f) return; // frozen clock: leave the value alone so others may set it
        _elapsed += dt;

        int loop;
        float u;
        bool finished;
        if (Duration <= 0f)
        {
            finished = Loops >= 0;
            loop = finished ? Loops - 1 : 0;
            u = 1f;
        }
        else if (Loops >= 0 && _elapsed >= (double)Loops * Duration - 1e-6)
        {
            finished = true;
            loop = Loops - 1;
            u = 1f;
        }
        else
        {
            finished = false;
            loop = (int)(_elapsed / Duration);
            u = (float)((_elapsed - (double)loop * Duration) / Duration);
        }
        CompletedLoops = finished ? Loops : loop;
        ApplyAt(loop, u);
        if (finished && !IsComplete) End(reachedEnd: true);
    }

    private void ApplyAt(int loop, float u)
    {
        float position = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - u : u;
        Apply(EaseCurves.Evaluate(Ease, position), LoopType == LoopType.Incremental ? loop : 0);
        _onUpdate?.Invoke();
    }

    private void End(bool reachedEnd)
    {
        if (IsComplete) return;
        IsComplete = true;
        ReachedEnd = reachedEnd;
        Engine.NoteEnded();
        if (reachedEnd) _onComplete?.Invoke();
        if (Sequence is { } sequence)
        {
            Sequence = null;
            sequence.StepEnded(reachedEnd);
        }
    }

    private bool TargetIsGone() => _targetObject is not null ? _targetObject.IsDestroyed : _targetComponent is not null && _targetComponent.IsDestroyed;

    /// <summary>True when <paramref name="target"/> is a destroyed scene object, or the transform or component of one.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        // Most targets are transforms: their (sealed) type is the quickest test, so it comes first.
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
