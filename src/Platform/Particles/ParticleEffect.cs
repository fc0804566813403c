using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.Particles;

/// <summary>
/// A short visual effect made of bursts of particles, simulated each frame in game time with the
/// cosmetic random draws (so effects never change a run). <see cref="Play"/> restarts the bursts;
/// <see cref="Stop"/> throws no more but lets the live particles fade out; <see cref="Clear"/> removes
/// them. With <see cref="PlayOnEnable"/> the effect plays each time its object becomes active, which
/// suits effects taken from a pool. The renderer draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Component, IDrawListEntry
{
    [NotCopied]
    private readonly List<Particle> _particles = new();
    [NotCopied]
    private readonly List<int> _burstOf = new();
    [NotCopied]
    private bool[] _fired = Array.Empty<bool>();
    private float _elapsed;
    private bool _startPending;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Emitting, or waiting for a delayed burst.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        if (Bursts is null) throw new InvalidOperationException($"Particle effect '{Name}' has no burst list.");
        foreach (var b in Bursts) b.Validate();
        if (_fired.Length != Bursts.Count) _fired = new bool[Bursts.Count];
        else Array.Clear(_fired);
        _elapsed = 0;
        // Bursts leave at the next update, from where the effect is then (a pooled effect is
        // usually placed just after it is switched on).
        IsPlaying = true;
        _startPending = true;
    }

    /// <summary>
    /// Makes room for two plays' worth of particles and for the bursts' marks, so neither a first play nor a
    /// replay while the last one fades grows the lists. Done when the effect wakes; a pool can do it earlier.
    /// </summary>
    public void Reserve()
    {
        if (Bursts is null) return;
        int total = 0;
        foreach (var b in Bursts) total += Math.Max(0, b.Count);
        _particles.EnsureCapacity(2 * total);
        _burstOf.EnsureCapacity(2 * total);
        if (_fired.Length == Bursts.Count) return;
        // A play begun before these bursts were set throws none of them, as without the room made.
        var fired = new bool[Bursts.Count];
        for (int i = 0; i < fired.Length; i++) fired[i] = i < _fired.Length ? _fired[i] : IsPlaying;
        _fired = fired;
    }

    protected internal override void Awake() => Reserve();

    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        _particles.Clear();
        _burstOf.Clear();
    }

    [NotCopied] private int _drawSlot = -1;

    int IDrawListEntry.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    protected internal override void OnEnable()
    {
        Runtime.DrawList.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Runtime.DrawList.Remove(this);
        IsPlaying = false;
        Clear();
    }

    protected internal override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (dt <= 0) return;
        Simulate(dt);
        if (!IsPlaying) return;
        if (_startPending) _startPending = false;
        else _elapsed += dt;
        Emit();
    }

    private void Simulate(float dt)
    {
        int w = 0;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime) continue;
            int b = _burstOf[i];
            var burst = b < Bursts.Count ? Bursts[b] : null;
            var velocity = p.Velocity - new Vector3(0, burst?.Gravity ?? 0, 0) * dt;
            float t = age / p.Lifetime;
            var color = burst is null ? p.Color : Color.Lerp(burst.StartColor, burst.EndColor, t);
            float size = burst is null ? p.Size : MathUtil.Lerp(burst.StartSize, burst.EndSize, t);
            _particles[w] = new Particle(p.Position + velocity * dt, velocity, color, size, age, p.Lifetime);
            _burstOf[w] = b;
            w++;
        }
        if (w < _particles.Count)
        {
            _particles.RemoveRange(w, _particles.Count - w);
            _burstOf.RemoveRange(w, _burstOf.Count - w);
        }
    }

    private void Emit()
    {
        bool waiting = false;
        for (int b = 0; b < Bursts.Count && b < _fired.Length; b++)
        {
            if (_fired[b]) continue;
            var burst = Bursts[b];
            if (burst.Delay > _elapsed) { waiting = true; continue; }
            _fired[b] = true;
            Throw(b, burst);
        }
        if (!waiting) IsPlaying = false;
    }

    private void Throw(int index, ParticleBurst burst)
    {
        var random = Runtime.CosmeticRandom;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(burst.Spread * MathUtil.Deg2Rad);
        for (int i = 0; i < burst.Count; i++)
        {
            // Uniform over the cone's cap: cos of the angle off-axis uniform in [cos spread, 1].
            float cosA = MathUtil.Lerp(cosSpread, 1f, random.Value);
            float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
            float around = random.Range(0f, MathF.PI * 2f);
            var local = new Vector3(sinA * MathF.Cos(around), sinA * MathF.Sin(around), cosA);
            float speed = burst.Speed * (1f + burst.SpeedJitter * random.Range(-1f, 1f));
            var velocity = Vector3.Transform(local, rotation) * speed;
            _particles.Add(new Particle(origin, velocity, burst.StartColor, burst.StartSize, 0f, burst.Lifetime));
            _burstOf.Add(index);
        }
    }
}
