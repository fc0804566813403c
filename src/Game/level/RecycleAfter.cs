using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Routines;

namespace Floatline.Game.Level;

/// <summary>
/// Gives its own object back to the pool after a delay of game time. The wait runs on the pooled object
/// itself, so it is not cut short when whatever spawned it is hidden.
/// A template can carry it, so its pooled copies come with it and with their steps made.
/// </summary>
public sealed class RecycleAfter : Component, IPooledCopy
{
    public static void Schedule(SceneObject obj, float seconds)
    {
        var self = obj.GetComponent<RecycleAfter>() ?? obj.AddComponent<RecycleAfter>();
        self.StartPooledRoutine(self.Later(seconds));
    }

    /// <summary>Waits <paramref name="seconds"/>, then recycles the object; the steps and their wait are kept for the object's next use.</summary>
    private IEnumerator Later(float seconds) => (_idle.Count > 0 ? _idle.Pop() : new LaterSteps(this)).Begin(seconds);

    [NotCopied] private readonly Stack<LaterSteps> _idle = new();

    /// <summary>Makes the steps and the wait of a first use ahead.</summary>
    public void PrepareInPool()
    {
        if (_idle.Count == 0) _idle.Push(new LaterSteps(this, Wait.Seconds(0f)));
        ReserveRoutines(1);
    }

    private sealed class LaterSteps(RecycleAfter owner, Wait? wait = null) : IEnumerator
    {
        private Wait? _wait = wait;
        private float _seconds;
        private bool _waited;

        public object? Current { get; private set; }

        public LaterSteps Begin(float seconds)
        {
            (_seconds, _waited, Current) = (seconds, false, null);
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait = Wait.Seconds(_seconds, _wait);
                return true;
            }
            Current = null;
            owner._idle.Push(this);
            owner.SceneObject.Recycle();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
