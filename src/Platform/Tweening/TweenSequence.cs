using Floatline.Platform.Routines;

namespace Floatline.Platform.Tweening;

/// <summary>
/// Steps run one after another, read top to bottom: tweens (<see cref="Then"/>), waits (<see cref="Delay(float)"/>),
/// calls (<see cref="Call"/>) and checks (<see cref="Require"/>), played once or looped (<see cref="Loop(int, float?)"/>).
/// Made by <see cref="TweenEngine.Sequence"/>, filled by the chained methods, started by <see cref="Play"/>.
/// </summary>
/// <remarks>
/// A step begins the moment the one before it ends, inside that step's end: a call or a check runs at once,
/// a tween or a wait joins the end of the engine's list and advances from the next tween update on, exactly
/// as a tween made in a completion callback would. A tween step's factory runs when the step begins, so the
/// tween reads the values of that moment (a position reached, a field changed since the last pass).
/// Killing the sequence, or the engine killing its target, kills the running step and nothing after it runs.
/// A step that ends without reaching its end (killed, or its target destroyed) stops the sequence silently,
/// and so does the sequence's own target being destroyed. Waits count game time unless
/// <see cref="WaitInRealTime"/> says otherwise, and are tied to the sequence's target. Running a sequence
/// allocates nothing once every step has run: its wait is one tween played again each time, and the tween a
/// step's factory made last time, over by then, is offered to the engine (<see cref="TweenEngine.Recycle"/>)
/// while the factory runs again, so the factory's new tween is that one made over. The sequence owns the
/// tweens its factories make: hold one only while it runs.
/// </remarks>
public sealed class TweenSequence : IWaitable
{
    private enum StepKind { Tween, Wait, Call, Check }

    private readonly struct Step(StepKind kind, Func<Tween?>? make = null, Func<float>? seconds = null, float fixedSeconds = 0f, Action? call = null, Func<bool>? check = null)
    {
        public StepKind Kind { get; } = kind;
        public Func<Tween?>? Make { get; } = make;
        public Func<float>? Seconds { get; } = seconds;
        public float FixedSeconds { get; } = fixedSeconds;
        public Action? Call { get; } = call;
        public Func<bool>? Check { get; } = check;
    }

    private readonly TweenEngine _engine;
    private readonly List<Step> _steps = new();
    private readonly List<Tween?> _made = new(); // per step: the tween its factory made last
    private Step? _pause;
    private int _loops = 1;
    private bool _realTimeWaits;
    private Action? _onComplete;
    private DelayTween? _wait;
    private Tween? _running;
    private int _next;
    private int _passes;
    private bool _timedThisPass;

    internal TweenSequence(TweenEngine engine, object? target)
    {
        _engine = engine;
        Target = target;
    }

    /// <summary>What the sequence and its waits belong to: killing that target's tweens kills the sequence, and it stops once the target is destroyed.</summary>
    public object? Target { get; }

    /// <summary>True while a step runs.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True once played and over (reached its end, was killed, or stopped); a sequence never played is not complete.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True when the sequence ended by playing all its passes.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Passes fully played since the last <see cref="Play"/>.</summary>
    public int CompletedPasses => _passes;

    /// <summary>The tween of the running tween step, if that is what runs now.</summary>
    public Tween? CurrentTween => _running is DelayTween ? null : _running;

    internal bool InEngine { get; set; }

    /// <summary>A tween step: <paramref name="make"/> makes the tween when the step begins; returning null skips the step.</summary>
    public TweenSequence Then(Func<Tween?> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return Add(new Step(StepKind.Tween, make: make));
    }

    /// <summary>A wait of <paramref name="seconds"/> (less than zero counts as zero; even a wait of zero lasts until the next tween update).</summary>
    public TweenSequence Delay(float seconds) => Add(new Step(StepKind.Wait, fixedSeconds: seconds));

    /// <summary>A wait whose length <paramref name="seconds"/> gives when the step begins (a random pause...).</summary>
    public TweenSequence Delay(Func<float> seconds)
    {
        ArgumentNullException.ThrowIfNull(seconds);
        return Add(new Step(StepKind.Wait, seconds: seconds));
    }

    /// <summary>A call, run at once when the step before it ends.</summary>
    public TweenSequence Call(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new Step(StepKind.Call, call: action));
    }

    /// <summary>A check: when <paramref name="condition"/> is false the sequence stops there, as if killed (no completion callbacks).</summary>
    public TweenSequence Require(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(new Step(StepKind.Check, check: condition));
    }

    /// <summary>
    /// Plays the steps <paramref name="times"/> times (−1: forever), waiting <paramref name="pause"/> seconds between
    /// passes when given (a pause of zero still waits for the next tween update; none starts the next pass at once).
    /// </summary>
    public TweenSequence Loop(int times = -1, float? pause = null)
    {
        SetLoops(times);
        _pause = pause is { } p ? new Step(StepKind.Wait, fixedSeconds: p) : null;
        return this;
    }

    /// <summary>Loops with a pause between passes whose length <paramref name="pause"/> gives each time (a random interval...).</summary>
    public TweenSequence Loop(int times, Func<float> pause)
    {
        ArgumentNullException.ThrowIfNull(pause);
        SetLoops(times);
        _pause = new Step(StepKind.Wait, seconds: pause);
        return this;
    }

    /// <summary>Waits count real time, so they run out while the game's time scale is 0 (the tweens themselves keep their own clock).</summary>
    public TweenSequence WaitInRealTime(bool realTime = true)
    {
        _realTimeWaits = realTime;
        return this;
    }

    /// <summary>Adds a callback run once when the last pass ends.</summary>
    public TweenSequence OnComplete(Action callback)
    {
        _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>
    /// Starts from the first step, running at once every call up to the first tween or wait. A sequence that is
    /// playing starts over (its running step is killed); one that is over plays again.
    /// </summary>
    public TweenSequence Play()
    {
        if (_steps.Count == 0) throw new InvalidOperationException("A sequence needs at least one step.");
        if (IsPlaying) Stop();
        IsPlaying = true;
        IsComplete = false;
        ReachedEnd = false;
        _passes = 0;
        _timedThisPass = false;
        if (!InEngine) _engine.AddSequence(this);
        RunFrom(0);
        return this;
    }

    /// <summary>Stops the sequence and kills its running step; nothing after it runs and no completion callback is called.</summary>
    public void Kill()
    {
        if (IsPlaying) Stop();
    }

    /// <summary>Told by the running step's tween when it ends.</summary>
    internal void StepEnded(bool reachedEnd)
    {
        _running = null;
        if (!IsPlaying) return;
        if (!reachedEnd) { End(reachedEnd: false); return; }
        RunFrom(_next);
    }

    private TweenSequence Add(Step step)
    {
        if (IsPlaying) throw new InvalidOperationException("Steps are added before the sequence plays.");
        _steps.Add(step);
        _made.Add(null);
        return this;
    }

    private void SetLoops(int times)
    {
        if (times == 0 || times < -1)
            throw new ArgumentOutOfRangeException(nameof(times), times, "Loops must be −1 (forever) or at least 1.");
        _loops = times;
    }

    /// <summary>Begins steps from <paramref name="index"/> on until one takes time or the sequence ends.</summary>
    private void RunFrom(int index)
    {
        while (IsPlaying)
        {
            if (Tween.IsGone(Target)) { End(reachedEnd: false); return; }
            if (index == _steps.Count)
            {
                _passes++;
                // A pass in which nothing took time would loop forever within one frame: it ends the sequence instead.
                bool more = (_loops < 0 || _passes < _loops) && _timedThisPass;
                if (!more) { End(reachedEnd: true); return; }
                _timedThisPass = false;
                index = 0;
                if (_pause is { } pause) { BeginWait(pause, resumeAt: 0); return; }
                continue;
            }
            var step = _steps[index];
            switch (step.Kind)
            {
                case StepKind.Call:
                    step.Call!();
                    index++;
                    continue;
                case StepKind.Check:
                    if (!step.Check!()) { End(reachedEnd: false); return; }
                    index++;
                    continue;
                case StepKind.Wait:
                    BeginWait(step, resumeAt: index + 1);
                    return;
                default:
                    _engine.Recycle(_made[index]);
                    var tween = step.Make!();
                    _engine.Recycle(null);
                    _made[index] = tween;
                    if (tween is null) { index++; continue; }
                    if (tween.IsComplete)
                    {
                        if (!tween.ReachedEnd) { End(reachedEnd: false); return; }
                        index++;
                        continue;
                    }
                    Begin(tween, resumeAt: index + 1);
                    return;
            }
        }
    }

    private void BeginWait(Step step, int resumeAt)
    {
        float seconds = step.Seconds is { } read ? read() : step.FixedSeconds;
        if (!IsPlaying) return; // the length's reader killed the sequence
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        if (_wait is null)
        {
            _wait = _engine.MakeWait(seconds);
            _wait.WithTarget(Target);
            _engine.Add(_wait);
        }
        else _wait.Rearm(seconds);
        _wait.SetRealTime(_realTimeWaits);
        Begin(_wait, resumeAt);
    }

    private void Begin(Tween tween, int resumeAt)
    {
        _timedThisPass = true;
        _next = resumeAt;
        _running = tween;
        tween.Sequence = this;
    }

    private void Stop()
    {
        var running = _running;
        End(reachedEnd: false);
        if (running is not null)
        {
            running.Sequence = null;
            running.Kill();
        }
    }

    private void End(bool reachedEnd)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsComplete = true;
        ReachedEnd = reachedEnd;
        _running = null;
        _engine.NoteSequenceEnded();
        if (reachedEnd) _onComplete?.Invoke();
    }
}
