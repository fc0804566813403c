using System.Collections;

namespace Floatline.Platform.Routines;

/// <summary>A running waiting routine owned by a component. Another routine can yield it to wait for its end.</summary>
public sealed class Routine : IWaitable
{
    // Room for a body and a few nested routines, made with the routine.
    private readonly Stack<IEnumerator> _stack = new(4);
    private object? _waitingOn;
    private long _yieldFrame;

    internal Routine(Component owner, IEnumerator body, bool pooled = false)
    {
        Owner = owner;
        Pooled = pooled;
        _stack.Push(body);
    }

    /// <summary>A pooled routine made ahead (<see cref="RoutineScheduler.Reserve"/>), over until a start makes it over.</summary>
    internal Routine()
    {
        Owner = null!;
        Pooled = true;
        IsComplete = true;
    }

    public Component Owner { get; private set; }

    /// <summary>Started without a handle: once over and dropped by the scheduler it is kept for the next such start.</summary>
    internal bool Pooled { get; }

    /// <summary>Makes this pooled routine, which is over, into a new one.</summary>
    internal Routine Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        IsComplete = false;
        _waitingOn = null;
        _yieldFrame = 0;
        _stack.Clear();
        _stack.Push(body);
        return this;
    }

    public bool IsComplete { get; private set; }

    public void Stop()
    {
        if (IsComplete) return;
        IsComplete = true;
        _stack.Clear();
        _waitingOn = null;
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs the body until its next wait (or its end).</summary>
    internal void Advance(Runtime runtime)
    {
        while (!IsComplete)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            // The step may have stopped this routine (its object deactivated or destroyed itself).
            if (IsComplete) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // A nested routine runs inline, at once, up to its first wait.
                _stack.Push(nested);
                continue;
            }
            _waitingOn = yielded;
            if (yielded is Wait wait) wait.Begin(runtime);
            _yieldFrame = runtime.Clock.FrameCount;
            return;
        }
    }

    /// <summary>Called once per frame by the scheduler: resumes when the wait is over.</summary>
    internal void Resume(Runtime runtime)
    {
        if (IsComplete) return;
        if (!Owner.IsActiveInScene()) { Stop(); return; }
        if (_yieldFrame == runtime.Clock.FrameCount) return; // yielded this frame: wait at least until the next
        bool over = _waitingOn switch
        {
            null => true,
            Wait w => w.IsOver(runtime),
            IWaitable w => w.IsComplete,
            _ => true,
        };
        if (over) Advance(runtime);
    }
}
