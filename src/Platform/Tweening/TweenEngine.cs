using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>
/// Makes and runs every tween: game-time tweens advance by the game delta (frozen while the time scale
/// is 0), real-time tweens and delayed calls by the real delta. Tweens advance once per frame, after
/// the routines, in creation order, so those that end in the same frame run their completion callbacks
/// in the order they were made. A tween made during the update starts advancing on the next frame.
/// Running tweens allocate nothing per frame, and a tween that is over can be made into the next one
/// (<see cref="Recycle"/>), as a sequence does with each of its steps' tweens, so a steady loop allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    /// <summary>Resolution used by path tweens unless told otherwise: samples measured per path segment.</summary>
    public const int DefaultPathResolution = 10;

    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private readonly List<TweenSequence> _sequences = new();
    private bool _anyEnded;
    private bool _anySequenceEnded;
    private Ease _defaultEase = Ease.OutQuad;
    private Tween? _reusable;
    private readonly Dictionary<Type, Stack<Tween>> _stock = new();

    // The kinds a stock is made of, each with how one is made ahead.
    private static readonly (Type Kind, Func<TweenEngine, Tween> Make)[] s_stocked =
    {
        (typeof(TransformTween), static e => new TransformTween(e)),
        (typeof(RotationTween), static e => new RotationTween(e)),
        (typeof(DelayTween), static e => new DelayTween(e)),
        (typeof(ShakeTween), static e => new ShakeTween(e)),
        (typeof(PunchTween), static e => new PunchTween(e)),
        (typeof(PathTween), static e => new PathTween(e)),
        (typeof(ValueTween<float, FloatLerp>), static e => new ValueTween<float, FloatLerp>(e)),
        (typeof(ValueTween<Vector3, Vector3Lerp>), static e => new ValueTween<Vector3, Vector3Lerp>(e)),
    };

    internal TweenEngine(Runtime runtime) => _runtime = runtime;

    /// <summary>The ease a new tween gets when none is chosen (out-quad unless changed).</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set
        {
            if (value == Ease.Default || !EaseRange.IsNamed(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The default ease must be a real ease.");
            _defaultEase = value;
        }
    }

    /// <summary>Tweens that are not over yet (running or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].Slot == i && !_tweens[i].IsComplete) n++;
            return n;
        }
    }

    // ----- Transforms -----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<TransformTween>()?.Reuse(transform, TransformChannel.Position, to, duration)
            ?? new TransformTween(this, transform, TransformChannel.Position, to, duration));
    }

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<TransformTween>()?.Reuse(transform, TransformChannel.LocalPosition, to, duration)
            ?? new TransformTween(this, transform, TransformChannel.LocalPosition, to, duration));
    }

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the transform is when the tween
    /// starts through every point in order (a first point equal to the start is not visited twice), at
    /// an even speed; the orientation is left alone.
    /// </summary>
    public Tween MoveAlongPath(Transform transform, IReadOnlyList<Vector3> points, float duration, int resolution = DefaultPathResolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        return Add(Reused<PathTween>()?.Reuse(transform, points, duration, resolution)
            ?? new PathTween(this, transform, points, duration, resolution));
    }

    /// <summary>Turns the world rotation to <paramref name="euler"/> degrees.</summary>
    public Tween Rotate(Transform transform, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        AddRotation(transform, euler, duration, mode, local: false);

    /// <summary>Turns the local rotation to <paramref name="euler"/> degrees.</summary>
    public Tween RotateLocal(Transform transform, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        AddRotation(transform, euler, duration, mode, local: true);

    /// <summary>
    /// Adds <paramref name="euler"/> degrees to the local rotation around the transform's own axes. With
    /// restart loops each loop turns again from the rotation the tween began with; with incremental loops
    /// the turn keeps going.
    /// </summary>
    public Tween RotateBy(Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<RotationTween>()?.Reuse(transform, euler, duration, RotationTween.Kind.AddLocal, local: true)
            ?? new RotationTween(this, transform, euler, duration, RotationTween.Kind.AddLocal, local: true));
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<TransformTween>()?.Reuse(transform, TransformChannel.LocalScale, to, duration)
            ?? new TransformTween(this, transform, TransformChannel.LocalScale, to, duration));
    }

    /// <summary>Punches the local position by <paramref name="punch"/> and springs back to the start.</summary>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        AddPunch(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back to the start.</summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        AddPunch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by <paramref name="punch"/> Euler degrees and springs back to the start.</summary>
    public Tween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        AddPunch(transform, TransformChannel.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the world position with a per-axis <paramref name="strength"/>, ending where it began.</summary>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        AddShake(transform, TransformChannel.Position, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis, ending where it began.</summary>
    public Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        AddShake(transform, TransformChannel.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale with a per-axis <paramref name="strength"/>, ending where it began.</summary>
    public Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        AddShake(transform, TransformChannel.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    // ----- Any value through a getter and a setter -----

    /// <summary>Tweens a float read by <paramref name="getter"/> at the start and written by <paramref name="setter"/> (image fill, audio volume...).</summary>
    public Tween TweenFloat(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<ValueTween<float, FloatLerp>>()?.Reuse(getter, 0f, setter, to, duration, target)
            ?? new ValueTween<float, FloatLerp>(this, getter, 0f, setter, to, duration, target));
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween TweenFloat(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(Reused<ValueTween<float, FloatLerp>>()?.Reuse(null, from, onValue, to, duration, target)
            ?? new ValueTween<float, FloatLerp>(this, null, from, onValue, to, duration, target));
    }

    /// <summary>Tweens a 2D value (an anchored position...) read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public Tween TweenVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<ValueTween<Vector2, Vector2Lerp>>()?.Reuse(getter, default, setter, to, duration, target)
            ?? new ValueTween<Vector2, Vector2Lerp>(this, getter, default, setter, to, duration, target));
    }

    /// <summary>Tweens a 3D value read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public Tween TweenVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<ValueTween<Vector3, Vector3Lerp>>()?.Reuse(getter, default, setter, to, duration, target)
            ?? new ValueTween<Vector3, Vector3Lerp>(this, getter, default, setter, to, duration, target));
    }

    /// <summary>Tweens a colour (of an image, a material, a light...) read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public Tween TweenColor(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<ValueTween<Color, ColorLerp>>()?.Reuse(getter, default, setter, to, duration, target)
            ?? new ValueTween<Color, ColorLerp>(this, getter, default, setter, to, duration, target));
    }

    /// <summary>Punches any 3D value (read at the start, written each update) by <paramref name="punch"/> and springs back to the start.</summary>
    public Tween PunchVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<PunchTween>()?.Reuse(getter, setter, target, punch, duration, vibrato, elasticity)
            ?? new PunchTween(this, getter, setter, target, punch, duration, vibrato, elasticity));
    }

    /// <summary>Punches any 2D value (an anchored position...) by <paramref name="punch"/> and springs back to the start.</summary>
    public Tween PunchVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return PunchVector3(() => new Vector3(getter(), 0), v => setter(new Vector2(v.X, v.Y)), new Vector3(punch, 0), duration, vibrato, elasticity, target);
    }

    /// <summary>Shakes any 3D value with a per-axis <paramref name="strength"/>, ending where it began.</summary>
    public Tween ShakeVector3(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Reused<ShakeTween>()?.Reuse(_runtime.MotionRandom, getter, setter, target, duration, strength, vibrato, randomness, fadeOut)
            ?? new ShakeTween(this, _runtime.MotionRandom, getter, setter, target, duration, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>Shakes any 2D value (an anchored position...) with a per-axis <paramref name="strength"/>, ending where it began.</summary>
    public Tween ShakeVector2(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return ShakeVector3(() => new Vector3(getter(), 0), v => setter(new Vector2(v.X, v.Y)), duration, new Vector3(strength, 0), vibrato, randomness, fadeOut, target);
    }

    // ----- Delayed calls -----

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/>, counting real time unless
    /// <paramref name="realTime"/> is false, so by default it fires while the game's time scale is 0.
    /// Kill the returned tween to cancel; tie it to an owner with <see cref="Tween.WithTarget"/> so it is
    /// dropped when the owner is destroyed.
    /// </summary>
    public Tween DelayedCall(float seconds, Action action, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Reused<DelayTween>()?.Reuse(seconds) ?? new DelayTween(this, seconds);
        call.SetRealTime(realTime).OnComplete(action);
        return Add(call);
    }

    // ----- Sequences -----

    /// <summary>
    /// An empty sequence tied to <paramref name="target"/> (its waits too): fill it with <see cref="TweenSequence.Then"/>,
    /// <see cref="TweenSequence.Delay(float)"/>, <see cref="TweenSequence.Call"/> and <see cref="TweenSequence.Loop(int, float?)"/>,
    /// then <see cref="TweenSequence.Play"/> it.
    /// </summary>
    public TweenSequence Sequence(object? target = null) => new(this, target);

    // ----- Control -----

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (for a scene object also those of its transform and
    /// components), with or without completing them; returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Sequences first, so a step completed below does not start the next one.
        int sequences = _sequences.Count;
        for (int i = 0; i < sequences; i++)
            if (!_sequences[i].IsComplete && BelongsTo(_sequences[i].Target, target)) _sequences[i].Kill();
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Slot != i || t.IsComplete || !BelongsTo(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every sequence and every tween, with or without completing the tweens.</summary>
    public void KillAll(bool complete = false)
    {
        int sequences = _sequences.Count;
        for (int i = 0; i < sequences; i++) _sequences[i].Kill();
        int count = _tweens.Count;
        for (int i = 0; i < count; i++) _tweens[i].Kill(complete);
    }

    /// <summary>True when <paramref name="target"/> has a tween that is not over.</summary>
    public bool IsTweening(object target) => CountTweens(target) > 0;

    /// <summary>How many tweens of <paramref name="target"/> (as matched by <see cref="Kill"/>) are not over.</summary>
    public int CountTweens(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Slot == i && !t.IsComplete && BelongsTo(t.Target, target)) n++;
        }
        return n;
    }

    /// <summary>
    /// Offers <paramref name="over"/>, a tween of this engine that is over, to be made into the very next tween
    /// this engine makes when that is of the same kind (a move for a move, a delayed call for a delayed call...),
    /// instead of a new one: it gets every setting and its place in the list as a new tween would. The next
    /// tween made takes the offer or drops it. Offer only a tween nothing else still uses: whoever holds it
    /// holds the new tween. A tween that is not over, or that a sequence waits on, is not taken.
    /// </summary>
    public void Recycle(Tween? over) => _reusable = over is not null && over.Engine == this && over.CanBeReused ? over : null;

    /// <summary>
    /// Makes room ahead (while a scene loads): the lists for <paramref name="running"/> tweens and sequences at
    /// once, and a stock of <paramref name="each"/> tweens of every kind, made but never used, handed out in turn
    /// to the tweens made later that no offer covers, as new ones. A first tween of a trap mid-run then makes nothing.
    /// </summary>
    public void Reserve(int running, int each)
    {
        _tweens.EnsureCapacity(Math.Max(0, running));
        _sequences.EnsureCapacity(Math.Max(0, running));
        foreach (var (kind, make) in s_stocked)
        {
            if (!_stock.TryGetValue(kind, out var stock)) _stock[kind] = stock = new Stack<Tween>(Math.Max(0, each));
            while (stock.Count < each) stock.Push(make(this));
        }
    }

    /// <summary>A sequence's wait: one of the stock when there is one, else a new one.</summary>
    internal DelayTween MakeWait(float seconds) =>
        _stock.Count > 0 && _stock.TryGetValue(typeof(DelayTween), out var stock) && stock.TryPop(out var made)
            ? ((DelayTween)made).Reuse(seconds)
            : new DelayTween(this, seconds);

    /// <summary>Tweens in the stock not handed out yet, of every kind.</summary>
    public int StockCount
    {
        get
        {
            int n = 0;
            foreach (var stock in _stock.Values) n += stock.Count;
            return n;
        }
    }

    /// <summary>
    /// The tween offered by <see cref="Recycle"/> when it is a <typeparamref name="T"/> and still over (the offer is
    /// used up either way), else one of the stock; none when neither has one.
    /// </summary>
    private T? Reused<T>() where T : Tween
    {
        var offered = _reusable;
        _reusable = null;
        if (offered is T tween && tween.GetType() == typeof(T) && tween.CanBeReused) return tween;
        return _stock.Count > 0 && _stock.TryGetValue(typeof(T), out var stock) && stock.TryPop(out var made) ? (T)made : null;
    }

    /// <summary>
    /// Puts <paramref name="tween"/> at the end of the list. A tween already there (a sequence's wait played
    /// again in the frame it ended) leaves a stale entry behind, skipped by every pass and dropped at the end of the update.
    /// </summary>
    internal Tween Add(Tween tween)
    {
        _reusable = null;
        if (tween.InEngine) _anyEnded = true;
        tween.Slot = _tweens.Count;
        _tweens.Add(tween);
        return tween;
    }

    internal void NoteEnded() => _anyEnded = true;

    internal void AddSequence(TweenSequence sequence)
    {
        sequence.InEngine = true;
        _sequences.Add(sequence);
    }

    internal void NoteSequenceEnded() => _anySequenceEnded = true;

    internal void Update(float gameDelta, float realDelta)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Slot != i || t.IsComplete || t.IsPaused) continue;
            t.Step(t.IsRealTime ? realDelta : gameDelta);
        }
        if (_anyEnded) DropEnded();
        if (_anySequenceEnded) DropEndedSequences();
    }

    private void DropEndedSequences()
    {
        _anySequenceEnded = false;
        int write = 0;
        for (int read = 0; read < _sequences.Count; read++)
        {
            var s = _sequences[read];
            if (s.IsComplete) { s.InEngine = false; continue; }
            if (write != read) _sequences[write] = s;
            write++;
        }
        _sequences.RemoveRange(write, _sequences.Count - write);
    }

    private void DropEnded()
    {
        _anyEnded = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Slot != read) continue; // stale: the tween was put at the end again
            if (t.IsComplete) { t.Slot = -1; continue; }
            t.Slot = write;
            // Before the first gap every tween is where it was: only later ones move down.
            if (write != read) _tweens[write] = t;
            write++;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private static bool BelongsTo(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (target is not SceneObject obj) return false;
        return tweenTarget switch
        {
            Transform tr => tr.SceneObject == obj,
            Component c => c.SceneObject == obj,
            _ => false,
        };
    }

    private Tween AddRotation(Transform transform, Vector3 euler, float duration, RotationMode mode, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var kind = mode switch
        {
            RotationMode.Shortest => RotationTween.Kind.Shortest,
            RotationMode.Full => RotationTween.Kind.Full,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotation mode."),
        };
        return Add(Reused<RotationTween>()?.Reuse(transform, euler, duration, kind, local)
            ?? new RotationTween(this, transform, euler, duration, kind, local));
    }

    private Tween AddPunch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<PunchTween>()?.Reuse(transform, channel, punch, duration, vibrato, elasticity)
            ?? new PunchTween(this, transform, channel, punch, duration, vibrato, elasticity));
    }

    private Tween AddShake(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(Reused<ShakeTween>()?.Reuse(_runtime.MotionRandom, transform, channel, duration, strength, vibrato, randomness, fadeOut)
            ?? new ShakeTween(this, _runtime.MotionRandom, transform, channel, duration, strength, vibrato, randomness, fadeOut));
    }
}
