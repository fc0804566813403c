using System.Collections;
using Floatline.Platform.Routines;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class PooledRoutineTests
{
    private const float Frame = 1f / 60f;

    private sealed class Owner : Component;

    /// <summary>Counts a step a frame for three frames, then gives itself back to its owner's stack for the next start.</summary>
    private sealed class Steps(Stack<Steps> pool, List<(string, int)> log) : IEnumerator
    {
        private int _step;
        public string Name = "";
        public object? Current => null;

        public Steps Begin(string name)
        {
            (Name, _step) = (name, 0);
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 3)
            {
                pool.Push(this);
                return false;
            }
            log.Add((Name, _step++));
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Started per event with a reused body, a routine runs exactly as a handled one does (at once up to its
    // first wait, then once a frame in start order) and, once the pools are warm, allocates nothing.
    [Fact]
    public void APooledRoutineRunsLikeAStartedOneAndAllocatesNothingOnceWarm()
    {
        using var rt = new Runtime();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var pooledLog = new List<(string, int)>(64);
        var handledLog = new List<(string, int)>(64);
        var pool = new Stack<Steps>();
        Steps Rent(List<(string, int)> log) => pool.Count > 0 && ReferenceEquals(log, pooledLog) ? pool.Pop() : new Steps(pool, log);
        IEnumerator Handled(string name)
        {
            for (int i = 0; i < 3; i++)
            {
                handledLog.Add((name, i));
                yield return null;
            }
        }

        for (int round = 0; round < 3; round++)
        {
            owner.StartPooledRoutine(Rent(pooledLog).Begin("a"));
            owner.StartRoutine(Handled("a"));
            rt.Tick(Frame);
            owner.StartPooledRoutine(Rent(pooledLog).Begin("b"));
            owner.StartRoutine(Handled("b"));
            for (int i = 0; i < 5; i++) rt.Tick(Frame);
        }
        Assert.Equal(handledLog, pooledLog);
        Assert.Equal(18, pooledLog.Count);

        pooledLog.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartPooledRoutine(Rent(pooledLog).Begin("a"));
        rt.Tick(Frame);
        owner.StartPooledRoutine(Rent(pooledLog).Begin("b"));
        for (int i = 0; i < 5; i++) rt.Tick(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, pooledLog.Count);
    }

    private sealed class Reserving : Component
    {
        protected internal override void Awake() => ReserveRoutines(2);
    }

    // Room made ahead (the scheduler's list and pool, the component's own list): a first start in a new
    // runtime makes nothing (the code is run once in another runtime first, so the JIT's first calls do not count).
    [Fact]
    public void AFirstPooledStartAfterRoomWasMadeAllocatesNothing()
    {
        FirstStarts(out _);
        var log = FirstStarts(out long bytes);
        Assert.Equal(0, bytes);
        Assert.Equal([("a", 0), ("b", 0), ("a", 1), ("b", 1), ("a", 2), ("b", 2)], log);
    }

    private static List<(string, int)> FirstStarts(out long bytes)
    {
        using var rt = new Runtime();
        rt.Routines.Reserve(4);
        Assert.Equal(4, rt.Routines.PoolCount);
        var owner = new SceneObject("o").AddComponent<Reserving>();
        var log = new List<(string, int)>(16);
        var pool = new Stack<Steps>(4);
        var a = new Steps(pool, log).Begin("a");
        var b = new Steps(pool, log).Begin("b");
        rt.Tick(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartPooledRoutine(a);
        owner.StartPooledRoutine(b);
        for (int i = 0; i < 5; i++) rt.Tick(Frame);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(4, rt.Routines.PoolCount);
        return log;
    }

    // A wait-then body acts when a yielded wait of the same length would, is the same body on each start once
    // it has acted (no allocation), and a start while it still waits gets a body of its own, so both act.
    [Fact]
    public void AWaitThenBodyActsOnTimeAndIsReusedOnceItHasActed()
    {
        using var rt = new Runtime();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var acted = new List<double>();
        var body = new WaitThen(() => acted.Add(rt.Clock.Time));
        IEnumerator Yielded()
        {
            yield return Wait.Seconds(0.5f);
            acted.Add(-rt.Clock.Time);
        }

        owner.StartPooledRoutine(body.Begin(0.5f));
        owner.StartRoutine(Yielded());
        Assert.True(body.Busy);
        rt.Advance(1f, Frame);
        Assert.Equal(2, acted.Count);
        Assert.Equal(acted[0], -acted[1], 9);
        Assert.False(body.Busy);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = body.Begin(0.25f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(body, again);
        owner.StartPooledRoutine(again);
        var second = body.Begin(0.25f);
        Assert.NotSame(body, second);
        owner.StartPooledRoutine(second);
        rt.Advance(0.5f, Frame);
        Assert.Equal(4, acted.Count);
        Assert.Equal(acted[2], acted[3]);
    }

    [Fact]
    public void APooledRoutineStartedWhileInactiveNeverRunsAndOneStopsWithItsObject()
    {
        using var rt = new Runtime();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<(string, int)>();
        var pool = new Stack<Steps>();
        owner.SceneObject.SetActive(false);
        owner.StartPooledRoutine(new Steps(pool, log).Begin("idle"));
        rt.Tick(Frame);
        Assert.Empty(log);

        owner.SceneObject.SetActive(true);
        owner.StartPooledRoutine(new Steps(pool, log).Begin("x"));
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        rt.Advance(0.2f, Frame);
        Assert.Equal([("x", 0)], log);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void ATextShowsANumberAsItsDigitsAndMakesTheStringOnlyWhenRead()
    {
        using var rt = new Runtime();
        var text = new SceneObject("t").AddComponent<Text>();
        text.Value = "score";
        text.SetNumber(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 1000; i++) text.SetNumber(i * 5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("5000", text.Value);
        Assert.Same(text.Value, text.Value);
        string shown = text.Value;
        text.SetNumber(5000);
        Assert.Same(shown, text.Value);
        text.SetNumber(-12);
        Assert.Equal("-12", text.Value);
        text.Value = "12";
        text.SetNumber(12); // the same digits, but set as a string: shown again as a number
        Assert.Equal("12", text.Value);
        var copy = rt.Instantiate(text);
        Assert.Equal("12", copy.Value);
        text.SetNumber(7);
        Assert.Equal("12", copy.Value);
        Assert.Equal("7", text.Value);
    }
}
