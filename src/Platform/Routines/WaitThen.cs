using System.Collections;

namespace Floatline.Platform.Routines;

/// <summary>
/// A routine body that waits some game time and then runs an action, made once and begun again for each
/// start: a routine started on an event (a finish, a landing) then makes nothing of its own. It runs as
/// <c>yield return Wait.Seconds(s); then();</c> would, keeping its one wait from start to start.
/// </summary>
public sealed class WaitThen : IEnumerator
{
    private readonly Action _then;
    private Wait _wait = Wait.Seconds(0);
    private float _seconds;
    private int _step = Idle;

    private const int Waiting = 0, Acting = 1, Idle = 2;

    public WaitThen(Action then) => _then = then ?? throw new ArgumentNullException(nameof(then));

    /// <summary>
    /// True from a <see cref="Begin"/> until the action has run. A body whose routine was stopped before that
    /// stays busy: later starts get bodies of their own, which act as they should but are made anew.
    /// </summary>
    public bool Busy => _step != Idle;

    public object? Current { get; private set; }

    /// <summary>
    /// This body, set to wait <paramref name="seconds"/> first; one already running (two starts before the first
    /// acted) hands out a new body instead, so each start still acts once.
    /// </summary>
    public WaitThen Begin(float seconds)
    {
        if (Busy) return new WaitThen(_then).Begin(seconds);
        _seconds = seconds;
        _step = Waiting;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case Waiting:
                Current = _wait = Wait.Seconds(_seconds, _wait);
                _step = Acting;
                return true;
            case Acting:
                Current = null;
                _step = Idle;
                _then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
