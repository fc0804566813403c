namespace Floatline.Platform.Animation;

/// <summary>
/// Holds an animated model's boolean parameters and its clock. The model's motion is code: the
/// <see cref="AnimationProgram"/> components on this object or below it read the parameters every
/// frame while the animator is enabled. Disabling the animator freezes the model where it is.
/// </summary>
public sealed class Animator : Component
{
    // Room for a model's usual flags, made with the animator, so the first flags set during a run grow nothing.
    private readonly Dictionary<string, BoolParameter> _bools = new(8, StringComparer.Ordinal);

    /// <summary>How fast the animator's clock runs against game time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of animation played since the animator first ran (game time × speed, while enabled).</summary>
    public double Time { get; private set; }

    /// <summary>Sets a parameter; setting it to the value it has changes nothing (its change time stays).</summary>
    public void SetBool(string name, bool value)
    {
        CheckName(name);
        if (_bools.TryGetValue(name, out var p) && p.Value == value) return;
        _bools[name] = new BoolParameter(value, Time);
    }

    /// <summary>Makes room ahead for <paramref name="count"/> parameters, so setting the first ones grows nothing.</summary>
    public void ReserveParameters(int count) => _bools.EnsureCapacity(count);

    /// <summary>The parameter's value; a parameter never set reads false.</summary>
    public bool GetBool(string name)
    {
        CheckName(name);
        return _bools.TryGetValue(name, out var p) && p.Value;
    }

    /// <summary>Animation seconds since the parameter last changed; since the start for one never set.</summary>
    public float SecondsSinceChange(string name)
    {
        CheckName(name);
        return (float)(Time - (_bools.TryGetValue(name, out var p) ? p.ChangedAt : 0));
    }

    /// <summary>The parameters set so far.</summary>
    public IEnumerable<string> ParameterNames => _bools.Keys;

    protected internal override void Update() => Time += Runtime.Clock.DeltaTime * Speed;

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator parameter needs a name.", nameof(name));
    }

    private readonly record struct BoolParameter(bool Value, double ChangedAt);
}
