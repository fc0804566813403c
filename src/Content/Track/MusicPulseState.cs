using Floatline.Platform.Audio.Analysis;

namespace Floatline.Content.Track;

/// <summary>
/// What the music asks of the world at a moment of the song: how strongly the current beat pulses (1 on
/// the beat, fading over it), the section's energy, and the events of this step (a beat, a large flash, a
/// drop starting). Large flashes fall only on beats of loud passages, never closer than a third of a
/// second (at most three a second, whatever the tempo), and not at all with reduced motion.
/// </summary>
public sealed class MusicPulseState
{
    /// <summary>Shortest time between two large flashes.</summary>
    public const double FlashSpacing = 1.0 / 3.0;

    /// <summary>Energy above which a beat may flash.</summary>
    public const float FlashEnergy = 0.62f;

    private readonly MusicAnalysis _analysis;
    private int _lastBeat = int.MinValue;
    private MusicSection? _section;
    private double _lastFlash = double.NegativeInfinity;
    private float _strength;

    public MusicPulseState(MusicAnalysis analysis) => _analysis = analysis;

    public bool ReducedMotion { get; set; }

    /// <summary>0..1, highest on a beat and fading before the next.</summary>
    public float Pulse { get; private set; }

    public float Energy { get; private set; }
    public MusicSectionKind Section { get; private set; } = MusicSectionKind.Steady;

    /// <summary>True in the step a beat fell.</summary>
    public bool Beat { get; private set; }

    /// <summary>True in the step a large flash started.</summary>
    public bool Flash { get; private set; }

    /// <summary>True in the step a drop section started.</summary>
    public bool DropStarted { get; private set; }

    /// <summary>Large flashes so far.</summary>
    public int Flashes { get; private set; }

    /// <summary>Moves to <paramref name="time"/> seconds of the song (time may also jump back, on a resume).</summary>
    public void Advance(double time)
    {
        var grid = _analysis.Grid;
        Beat = Flash = DropStarted = false;
        Energy = _analysis.EnergyAt(time);
        int beat = grid.Period > 0 ? (int)Math.Floor((time - grid.FirstBeat) / grid.Period) : 0;
        if (beat != _lastBeat && time >= grid.FirstBeat)
        {
            bool forward = beat > _lastBeat;
            _lastBeat = beat;
            if (forward)
            {
                Beat = true;
                bool flash = !ReducedMotion && Energy >= FlashEnergy && time - _lastFlash >= FlashSpacing;
                if (flash)
                {
                    _lastFlash = time;
                    Flashes++;
                    Flash = true;
                }
                _strength = flash ? 1f : ReducedMotion ? 0.25f : 0.3f + 0.3f * Energy;
            }
        }
        if (time < _lastFlash) _lastFlash = double.NegativeInfinity; // jumped back
        double phase = grid.Phase(time);
        Pulse = _strength * (float)Math.Exp(-phase * 5);
        var section = _analysis.SectionAt(time);
        if (section is not null && !ReferenceEquals(section, _section))
        {
            DropStarted = section.Kind == MusicSectionKind.Drop && _section is not null && _section.Kind != MusicSectionKind.Drop;
            _section = section;
            Section = section.Kind;
        }
    }
}
