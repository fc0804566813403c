using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Motion;

/// <summary>
/// Starts its parts one after another, <see cref="Delay"/> seconds of game time apart, once. A part not yet
/// started when the object's piece is hidden is never started. The steps and their first wait are put
/// together when the object wakes with the track; the start only runs them.
/// </summary>
public abstract class StartsInTurn<T> : Component where T : class
{
    [NotCopied] private IEnumerator? _inTurn;
    [NotCopied] private Wait? _firstWait;

    /// <summary>The parts, in the order they start.</summary>
    protected abstract IReadOnlyList<T> Parts { get; }

    /// <summary>Seconds of game time between one part's start and the next.</summary>
    protected abstract float Delay { get; }

    protected abstract void StartPart(T part);

    protected override void Awake()
    {
        _inTurn = InTurn();
        _firstWait = Wait.Seconds(0f);
        ReserveRoutines(1);
    }

    protected override void Start() => StartPooledRoutine(_inTurn ?? InTurn());

    private IEnumerator InTurn()
    {
        Wait? wait = _firstWait;
        var parts = Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            StartPart(parts[i]);
            yield return wait = Wait.Seconds(Delay, wait);
        }
    }
}
