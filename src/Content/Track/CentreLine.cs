using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Splines;

namespace Floatline.Content.Track;

/// <summary>
/// A road piece's centre line made by steering: each sample turns the travel frame by a turn (yaw, +
/// to the right), a climb (pitch, + up) and a roll (+ up tilts to the right) in degrees, then steps
/// forward. A constant mix of rates traces a helix about a fixed axis, so rolls, loops and corkscrews
/// come out exact, and a full 360° leaves the frame as it started. Points start at the origin facing +Z.
/// </summary>
public sealed class CentreLine
{
    private readonly List<Vector3> _positions = new() { Vector3.Zero };
    private readonly List<Quaternion> _frames = new() { Quaternion.Identity };
    // The travel frame without the bank: turns in banked bends happen about its up, so a banked bend
    // stays level instead of screwing downwards.
    private Quaternion _heading = Quaternion.Identity;
    private float _bank;
    private readonly List<SectionKind> _sections = new();

    public int PointCount => _positions.Count;
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Quaternion> Frames => _frames;
    /// <summary>What is built on interval i (between points i and i + 1).</summary>
    public IReadOnlyList<SectionKind> Sections => _sections;

    public Vector3 Last => _positions[^1];
    public Quaternion LastFrame => _frames[^1];

    /// <summary>Adds <paramref name="samples"/> intervals with constant rates per sample.</summary>
    public CentreLine Run(int samples, float turn = 0, float climb = 0, float roll = 0, float spacing = 1.2f, SectionKind kind = SectionKind.Trough)
    {
        // Body-frame angular step: pitch about +X (positive noses down), yaw about +Y, roll about +Z.
        var omega = new Vector3(-climb, turn, -roll) * MathUtil.Deg2Rad;
        float angle = omega.Length();
        var step = angle > 1e-9f ? Quaternion.CreateFromAxisAngle(omega / angle, angle) : Quaternion.Identity;
        var half = angle > 1e-9f ? Quaternion.CreateFromAxisAngle(omega / angle, angle * 0.5f) : Quaternion.Identity;
        for (int i = 0; i < samples; i++) Step(step, half, angle, spacing, kind, _bank);
        return this;
    }

    /// <summary>Adds intervals with body turn and climb rates and a bank angle (degrees, + tilts up to the right) per sample.</summary>
    public CentreLine Banked(int samples, Func<float, (float turn, float climb, float bank)> rates, float spacing = 1.2f, SectionKind kind = SectionKind.Trough)
    {
        for (int i = 0; i < samples; i++)
        {
            var (turn, climb, bank) = rates((i + 0.5f) / samples);
            var omega = new Vector3(-climb, turn, 0) * MathUtil.Deg2Rad;
            float angle = omega.Length();
            var step = angle > 1e-9f ? Quaternion.CreateFromAxisAngle(omega / angle, angle) : Quaternion.Identity;
            var half = angle > 1e-9f ? Quaternion.CreateFromAxisAngle(omega / angle, angle * 0.5f) : Quaternion.Identity;
            float endBank = bank;
            if (i == samples - 1)
            {
                var (_, _, last) = rates(1f);
                endBank = last;
            }
            Step(step, half, angle, spacing, kind, endBank);
        }
        return this;
    }

    private void Step(Quaternion step, Quaternion half, float angle, float spacing, SectionKind kind, float bank)
    {
        var mid = Quaternion.Normalize(_heading * half);
        _heading = Quaternion.Normalize(_heading * step);
        _bank = bank;
        // Moving along the chord of the arc keeps points exactly on the circle or helix.
        float chord = angle > 1e-9f ? spacing * MathF.Sin(angle * 0.5f) / (angle * 0.5f) : spacing;
        _positions.Add(_positions[^1] + Vector3.Transform(Vector3.UnitZ, mid) * chord);
        _frames.Add(Quaternion.Normalize(_heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_bank * MathUtil.Deg2Rad)));
        _sections.Add(kind);
    }

    /// <summary>Adds intervals whose rates follow <paramref name="rates"/> over t in 0..1 (sampled mid-interval).</summary>
    public CentreLine Profile(int samples, Func<float, (float turn, float climb, float roll)> rates, float spacing = 1.2f, SectionKind kind = SectionKind.Trough)
    {
        for (int i = 0; i < samples; i++)
        {
            var (turn, climb, roll) = rates((i + 0.5f) / samples);
            Run(1, turn, climb, roll, spacing, kind);
        }
        return this;
    }

    public Vector3 Forward(int i) => Vector3.Transform(Vector3.UnitZ, _frames[i]);
    public Vector3 Up(int i) => Vector3.Transform(Vector3.UnitY, _frames[i]);
    public Vector3 Right(int i) => Vector3.Transform(Vector3.UnitX, _frames[i]);

    public SplinePoint[] ToSplinePoints()
    {
        var points = new SplinePoint[_positions.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new SplinePoint(_positions[i], Up(i));
        return points;
    }
}
