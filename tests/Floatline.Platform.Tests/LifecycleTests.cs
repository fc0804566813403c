/*
 * Pins the order in which components are woken, enabled, started, updated and destroyed, and what
 * happens when that changes in the middle of a frame. Small private components log their own hooks
 * or count their steps; each test builds a Runtime, puts scene objects in it, moves time on with
 * Tick or Advance, and compares the log. Other tests cover routines, which depend on the clock and
 * on the object staying active, and the copying of templates.
 */
using System.Collections;
using Floatline.Platform.Routines;

namespace Floatline.Platform.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public int Updates;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        /// <summary>
        /// Logs the first update alone, so the expected list doesn't depend on how many frames were
        /// ticked.
        /// </summary>
        protected internal override void Update() { if (Updates++ == 0) Calls.Add("Update"); }
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void AwakeWaitsForFirstActivationAndStartPrecedesFirstUpdate()
    {
        using var rt = new Runtime();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        rt.Tick(1 / 60f);
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        rt.Tick(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls);
        // Switching off and on again repeats OnDisable and OnEnable but neither Awake nor Start,
        // which run once in a component's life.
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy();
        // The object counts as destroyed at once; the hooks and the scene's root list are looked
        // at after the next tick.
        Assert.True(obj.IsDestroyed);
        rt.Tick(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.DoesNotContain(obj, rt.Scenes.Roots);
    }

    /// <summary>Logs its updates; its first update can turn another one on or off.</summary>
    private sealed class Toggler : Component
    {
        public List<string> Log = null!;
        public Action? OnFirstUpdate;
        protected internal override void Update()
        {
            Log.Add(Name);
            var act = OnFirstUpdate;
            // Cleared before the call so that the change is made once, even if the component
            // updates again.
            OnFirstUpdate = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// Each row names the change and the updates expected in the frame where it happens. In "enable
    /// earlier" the component's turn has passed by the time it is switched on, so it is missing
    /// from that frame's log.
    /// </summary>
    public static TheoryData<string, string[]> MidFrameChanges => new()
    {
        // The second frame: "a" changes a later or earlier component, then the rest of the frame runs.
        { "enable later", new[] { "a", "b", "c" } },
        { "disable later", new[] { "a" } },
        { "activate later", new[] { "a", "b", "c" } },
        { "deactivate later", new[] { "a" } },
        { "destroy later", new[] { "a" } },
        { "enable earlier", new[] { "a", "b", "c" } },
    };

    [Theory]
    [MemberData(nameof(MidFrameChanges))]
    public void AnUpdateThatChangesWhoRunsIsHeardByTheRestOfTheFrame(string change, string[] secondFrame)
    {
        using var rt = new Runtime();
        var log = new List<string>();
        // Objects update in the order they are made here, which is what makes "early" come before
        // "a", and "b" and "c" after it.
        Toggler Make(string name) { var t = new SceneObject(name).AddComponent<Toggler>(); t.Log = log; return t; }
        var early = Make("early");
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Everything has had its first frame; then "early" (and for some cases "b") waits switched off.
        rt.Tick(1 / 60f);
        early.Enabled = false;
        if (change is "enable later") b.Enabled = false;
        if (change is "activate later") b.SceneObject.SetActive(false);
        // A whole frame passes with the chosen components off, so the change made next lands on a
        // settled list; the log is then emptied to hold the final frame alone.
        rt.Tick(1 / 60f);
        log.Clear();
        // Set after the earlier ticks so that it fires in the measured frame. The destroy case
        // removes b's whole object but just the component of c, covering both ways out; the
        // default arm is "enable earlier".
        a.OnFirstUpdate = change switch
        {
            "enable later" => () => b.Enabled = true,
            "disable later" => () => { b.Enabled = false; c.Enabled = false; },
            "activate later" => () => b.SceneObject.SetActive(true),
            "deactivate later" => () => { b.SceneObject.SetActive(false); c.SceneObject.SetActive(false); },
            "destroy later" => () => { b.SceneObject.Destroy(); c.DestroyComponent(); },
            _ => () => early.Enabled = true,
        };

        rt.Tick(1 / 60f);

        Assert.Equal(secondFrame, log);
    }

    /// <summary>
    /// Two endless routines, one counting seconds of game time and the other seconds of real time,
    /// so a test can read off which clock moved.
    /// </summary>
    private sealed class Waiter : Component
    {
        public int GameSteps, RealSteps;
        public IEnumerator Game() { while (true) { yield return Wait.Seconds(1f); GameSteps++; } }
        public IEnumerator Real() { while (true) { yield return Wait.RealSeconds(1f); RealSteps++; } }
    }

    private sealed class Starter : Component
    {
        public List<string>? Order;
        /// <summary>
        /// Switched on from inside Start, while the runtime is still working through the components
        /// waiting to start.
        /// </summary>
        public Component? EnablesOnStart;
        protected internal override void Start()
        {
            Order!.Add(Name);
            if (EnablesOnStart is not null) EnablesOnStart.Enabled = true;
        }
    }

    [Fact]
    public void ComponentsWaitingDisabledStartInTheOrderTheyWereQueued()
    {
        using var rt = new Runtime();
        var order = new List<string>();
        Starter Make(string name, bool enabled)
        {
            var obj = new SceneObject(name);
            var s = obj.AddComponent<Starter>();
            s.Order = order;
            s.Enabled = enabled;
            return s;
        }
        var a = Make("a", enabled: false);
        var b = Make("b", enabled: true);
        var c = Make("c", enabled: false);
        var d = Make("d", enabled: true);
        rt.Tick(1 / 60f);
        Assert.Equal(new[] { "b", "d" }, order);
        // b, queued after a and before c, enables both when it starts: a's turn has passed, c's has not.
        order.Clear();
        // Still waiting are a and c, with e, f and g queued behind them. Starting e enables a,
        // whose place has gone by; starting f enables g, whose place is still ahead. So g starts
        // in its turn and a follows it, all within one Tick, while c stays off until the next.
        var e = Make("e", enabled: true);
        var f = Make("f", enabled: true);
        e.EnablesOnStart = a;
        var g = Make("g", enabled: false);
        f.EnablesOnStart = g;
        rt.Tick(1 / 60f);
        Assert.Equal(new[] { "e", "f", "g", "a" }, order);
        c.Enabled = true;
        rt.Tick(1 / 60f);
        Assert.Equal(new[] { "e", "f", "g", "a", "c" }, order);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var rt = new Runtime();
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Game());
        w.StartRoutine(w.Real());
        // The extra 0.05 s leaves room for frame steps and rounding, so that two whole waits of
        // one second have surely ended.
        rt.Advance(2.05f);
        Assert.Equal((2, 2), (w.GameSteps, w.RealSteps));
        rt.Clock.TimeScale = 0;
        // With the scale at zero the game count stays at 2, while three more real seconds take the
        // other from 2 to 5.
        rt.Advance(3.0f);
        Assert.Equal((2, 5), (w.GameSteps, w.RealSteps));
    }

    [Fact]
    public void RoutinesStopForGoodWhenTheObjectIsDeactivated()
    {
        using var rt = new Runtime();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var routine = w.StartRoutine(w.Real());
        rt.Advance(1.05f);
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        // Had the routine merely paused, two more seconds would have raised the count to 3. It
        // stays at 1, and the endless routine reports itself complete.
        rt.Advance(2f);
        Assert.Equal(1, w.RealSteps);
        Assert.True(routine.IsComplete);
    }

    /// <summary>
    /// Holds one field for each kind of state a copy must treat properly: references inside the
    /// template, one to an object outside it, and collections that must not be shared.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Self;
        public List<Transform> Items = new();
        public int[] Numbers = { 1, 2 };
        public SceneObject? Outside;
        public Dictionary<string, Transform> Named = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<int> Seen = new();
    }

    [Fact]
    public void InstantiateRemapsInsideReferencesAndCopiesCollections()
    {
        using var rt = new Runtime();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("t");
        var child = new SceneObject("c", template.Transform);
        var h = template.AddComponent<Holder>();
        h.Child = child; h.Self = h; h.Items.Add(child.Transform); h.Outside = outside;

        // References to the template's own objects must point at their counterparts in the copy,
        // while the reference to the outside object is kept as it is.
        var copy = rt.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(copy.Transform.GetChild(0), hc.Items[0]);
        Assert.NotSame(h.Numbers, hc.Numbers);
        Assert.Equal(h.Numbers, hc.Numbers);
        Assert.Same(outside, hc.Outside);
        Assert.True(copy.IsLive);

        // Dictionaries and sets are state of their own too: a copy's changes stay in the copy.
        h.Named["c"] = child.Transform; h.Seen.Add(7);
        // The key was stored as "c" and is looked up as "C" below, so the copied dictionary must
        // keep its case-insensitive comparer as well as its entries.
        var second = rt.Instantiate(template).GetComponent<Holder>()!;
        Assert.NotSame(h.Named, second.Named);
        Assert.Same(second.Transform.GetChild(0), second.Named["C"]);
        // Changing the second copy and then reading the template shows that the collections are
        // separate in content and not just in identity.
        second.Seen.Add(8);
        second.Named.Clear();
        Assert.Equal(new[] { 7 }, h.Seen);
        Assert.Single(h.Named);
        Assert.False(template.IsLive);
    }

    private sealed class ChildWatcher : Component
    {
        public bool SawChildActive;
        protected internal override void OnEnable() => SawChildActive = Transform.GetChild(0).SceneObject.ActiveInHierarchy;
    }

    [Fact]
    public void AParentsHooksAlreadySeeItsChildrenActive()
    {
        // A hook that builds under a child, or starts a routine on it, must not find the child still inactive.
        using var rt = new Runtime();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        // Added while the parent is inactive, so its OnEnable waits for SetActive below.
        var watcher = parent.AddComponent<ChildWatcher>();
        var waiter = child.AddComponent<Waiter>();
        parent.SetActive(true);
        Assert.True(watcher.SawChildActive);
        // The routine runs to its first step only if the child is truly active, not merely
        // reported so.
        waiter.StartRoutine(waiter.Real());
        rt.Advance(1.05f);
        Assert.Equal(1, waiter.RealSteps);
    }
}
