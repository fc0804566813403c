/*
 * Checks which overlaps the physics world reports as contacts, whom it tells, and when a contact
 * begins and ends. Tests create a Runtime, place volumes (often through Ball), run steps with Tick
 * or Advance, then compare the lines written by Log components and the world's ContactCount.
 * Helper components move objects, hide them or stamp events with the step number. Two tests at the
 * end compare the world's count with a plain loop over all pairs.
 */
using System.Numerics;
using Floatline.Platform.Physics;

namespace Floatline.Platform.Tests;

public class PhysicsContactTests
{
    /// <summary>
    /// Writes one line per callback: "a+b" means a was told that b entered, "a-b" that b left. The
    /// order of the list is the order of the calls, so comparing whole lists also catches repeated
    /// or missing reports.
    /// </summary>
    private sealed class Log : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Name}+{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{Name}-{other.Name}");
    }

    /// <summary>Moves its object by a fixed amount each physics step.</summary>
    private sealed class StepMover : Component
    {
        public Vector3 PerStep;
        protected internal override void FixedUpdate() => Transform.LocalPosition += PerStep;
    }

    /// <summary>
    /// The collider is left a trigger, its starting state, so two Balls that overlap make a contact
    /// unless a test turns IsTrigger off on both. With the usual radius of 0.5 they touch when
    /// their centres are 1 apart.
    /// </summary>
    private static (SceneObject obj, Log log) Ball(string name, Vector3 at, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return (obj, obj.AddComponent<Log>());
    }

    // Forty volumes apart, then all brought together: 780 contacts open at once.
    private static long CrowdAllocates(bool reserve)
    {
        using var rt = new Runtime();
        var balls = Enumerable.Range(0, 40).Select(i => Ball("b" + i, new Vector3(i * 10, 0, 0)).obj).ToList();
        // An enabled Log would build strings and grow its list inside the measured step, hiding
        // what the world itself allocates.
        foreach (var b in balls) b.GetComponent<Log>()!.Enabled = false;
        // A first step with the balls 10 apart gets the work of taking in new volumes done before
        // the measurement, with no contact open yet.
        rt.Tick(0.02f);
        if (reserve) rt.Physics.Reserve(40 * 39 / 2);
        foreach (var b in balls) b.Transform.Position = Vector3.Zero;
        // The counter covers the current thread alone, so allocations made by tests running beside
        // this one do not enter the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Tick(0.02f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the crowd really met, and stands after the second reading so that its own
        // allocations are not counted.
        Assert.Equal(40 * 39 / 2, rt.Physics.ContactCount);
        return used;
    }

    // A busy machine has once shown a few KB on the test thread in a whole-suite run (first uses of the
    // runtime's, never seen alone): up to three crowds, each in a world of its own, and one must grow
    // nothing. Room not made ahead shows in every crowd.
    [Fact]
    public void AWorldWithRoomMadeAheadGrowsNothingWhenItsVolumesAllMeet()
    {
        // The run without a reservation must allocate, or a zero from the reserved run would prove
        // nothing.
        Assert.True(CrowdAllocates(reserve: false) > 0);
        var tallies = new List<long>();
        // The loop ends at the first crowd that allocates nothing, so the last tally is zero
        // exactly when one of the crowds was clean.
        for (int crowd = 0; crowd < 3 && (tallies.Count == 0 || tallies[^1] > 0); crowd++) tallies.Add(CrowdAllocates(reserve: true));
        Assert.True(tallies[^1] == 0, "every crowd allocated: " + string.Join(", ", tallies));
    }

    [Fact]
    public void OneCrossingGivesOneEnterAndOneExitOnBothSides()
    {
        using var rt = new Runtime();
        var (mover, moverLog) = Ball("m", new Vector3(-5, 0, 0));
        mover.AddComponent<StepMover>().PerStep = new Vector3(0.1f, 0, 0);
        var (_, wallLog) = Ball("w", Vector3.Zero);

        // At 0.02 s a step this is about 100 steps of 0.1, taking the mover from -5 to about 5; it
        // overlaps the wall between about -1 and 1, so both the start and the end of the contact
        // fall inside the run.
        rt.Advance(2f);

        Assert.Equal(new[] { "m+w", "m-w" }, moverLog.Calls);
        Assert.Equal(new[] { "w+m", "w-m" }, wallLog.Calls);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    /// <summary>Ways to bring a resting volume (under a holder, 3 units from a ball) onto the ball between two steps.</summary>
    public static TheoryData<string> Reaches => new() { "centre", "radius", "box size", "capsule height", "capsule axis", "holder moved", "holder scaled", "holder turned" };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void ARestingVolumeTakesUpAChangeOfItselfOrOfAnAncestor(string change)
    {
        using var rt = new Runtime();
        var holder = new SceneObject("holder");
        var obj = new SceneObject("v", holder.Transform);
        // Three units from the ball, a volume that reaches 0.5 leaves a gap of 2, so no contact
        // can exist before the change.
        obj.Transform.LocalPosition = new Vector3(3, 0, 0);
        Collider volume = change switch
        {
            "box size" => obj.AddComponent<BoxCollider>(),
            "capsule height" or "capsule axis" => obj.AddComponent<CapsuleCollider>(),
            _ => obj.AddComponent<SphereCollider>(),
        };
        // Height includes the round caps, so radius 0.5 with height 1 reaches 0.5 in all
        // directions, like the sphere used for the other cases.
        if (volume is CapsuleCollider capsule0) { capsule0.Radius = 0.5f; capsule0.Height = 1f; capsule0.Axis = CapsuleAxis.Y; }
        var log = obj.AddComponent<Log>();
        Ball("ball", Vector3.Zero);
        // Several steps pass with nothing moving, so the volume is at rest when the change comes
        // and the world has to notice the change by itself.
        rt.Advance(0.1f);
        Assert.Empty(log.Calls);

        switch (change)
        {
            // The centre is an offset in the object's own space: 3 - 3 puts the sphere on the ball
            // while the transform stays as it was.
            case "centre": volume.Center = new Vector3(-3, 0, 0); break;
            // The reach becomes 3 + 0.5 = 3.5, more than the distance of 3.
            case "radius": ((SphereCollider)volume).Radius = 3f; break;
            // A width of 6 spans x from 0 to 6, which takes in the ball's centre.
            case "box size": ((BoxCollider)volume).Size = new Vector3(6, 1, 1); break;
            // The axis is turned first, and steps are run, while the capsule is still as short as
            // it is wide. Height 6 then stretches it along X from 0 to 6, so the contact comes
            // from the height.
            case "capsule height": { var c = (CapsuleCollider)volume; c.Axis = CapsuleAxis.X; rt.Advance(0.1f); c.Height = 6f; break; }
            // With height 6 along Y the capsule still lies between x 2.5 and 3.5, hence the check
            // that nothing was logged; turning it to X makes it span 0 to 6.
            case "capsule axis": { var c = (CapsuleCollider)volume; c.Height = 6f; rt.Advance(0.1f); Assert.Empty(log.Calls); c.Axis = CapsuleAxis.X; break; }
            case "holder moved": holder.Transform.Position = new Vector3(-3, 0, 0); break;
            // The child's offset shrinks with its parent, from 3 to 0.3, well within the ball's
            // radius.
            case "holder scaled": holder.Transform.LocalScale = new Vector3(0.1f, 1, 1); break;
            // Half a turn about Y carries the child's offset from +3 to -3, and moving the holder
            // to +3 brings the child to the origin.
            case "holder turned": holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); holder.Transform.Position = new Vector3(3, 0, 0); break;
        }
        rt.Advance(0.1f);

        Assert.Equal(new[] { "v+ball" }, log.Calls);
    }

    [Fact]
    public void ContactIsReportedToTheNearestRigidBodyAncestorToo()
    {
        using var rt = new Runtime();
        var rider = new SceneObject("rider");
        var riderLog = rider.AddComponent<Log>();
        var body = rider.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var middle = new SceneObject("middle", rider.Transform);
        var middleLog = middle.AddComponent<Log>();
        var hull = new SceneObject("hull", middle.Transform);
        hull.AddComponent<SphereCollider>();
        var hullLog = hull.AddComponent<Log>();
        var (_, coinLog) = Ball("coin", new Vector3(0.5f, 0, 0));

        rt.Tick(0.02f);

        // The object that carries the collider is told first-hand, though it has no body of its
        // own.
        Assert.Equal(new[] { "hull+coin" }, hullLog.Calls);
        // The rider hears of the contact as the nearest ancestor with a Rigidbody; the middle
        // object lies between the two but has none, so its log stays empty.
        Assert.Equal(new[] { "rider+coin" }, riderLog.Calls);
        Assert.Empty(middleLog.Calls);
        // The other side is given the collider that was touched, so the coin reads "hull" and not
        // the name of the body above it.
        Assert.Equal(new[] { "coin+hull" }, coinLog.Calls);
    }

    [Fact]
    public void VolumesOfOneBodyNeverTouchEachOther()
    {
        using var rt = new Runtime();
        var root = new SceneObject("root");
        root.AddComponent<Rigidbody>().UseGravity = false;
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<SphereCollider>();
        var log = a.AddComponent<Log>();
        // Both volumes are triggers at the same spot, so the body they share is what keeps them
        // silent.
        new SceneObject("b", root.Transform).AddComponent<BoxCollider>();

        rt.Tick(0.02f);

        Assert.Empty(log.Calls);
    }

    [Fact]
    public void AVolumeFollowsTheBodyItBelongsToWhenParentsAndBodiesChange()
    {
        using var rt = new Runtime();
        var root = new SceneObject("root");
        root.AddComponent<Rigidbody>().UseGravity = false;
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<SphereCollider>();
        var log = a.AddComponent<Log>();
        // Both volumes stay at the origin for the whole test. Each change of the contact count
        // below therefore comes from which body a volume belongs to, not from movement.
        var (b, _) = Ball("b", Vector3.Zero);

        rt.Tick(0.02f);
        Assert.Equal(new[] { "a+b" }, log.Calls);
        // Moved under the same body: the two are one body now, and their contact ends.
        b.Transform.SetParent(root.Transform);
        rt.Tick(0.02f);
        Assert.Equal(0, rt.Physics.ContactCount);
        // Its own body makes it a body of its own again.
        var own = b.AddComponent<Rigidbody>();
        // With gravity on, the new body would start to fall away from the other volume.
        own.UseGravity = false;
        rt.Tick(0.02f);
        Assert.Equal(1, rt.Physics.ContactCount);
        // Without a body of its own, b belongs to the root's body again, the same one as a, and
        // the contact ends.
        own.DestroyComponent();
        rt.Tick(0.02f);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void LeavingTheSceneEndsContactsWithoutAnExit(string how)
    {
        using var rt = new Runtime();
        var (a, aLog) = Ball("a", Vector3.Zero);
        var (_, bLog) = Ball("b", new Vector3(0.5f, 0, 0));
        rt.Tick(0.02f);
        Assert.Equal(new[] { "b+a" }, bLog.Calls);

        switch (how)
        {
            case "deactivate": a.SetActive(false); break;
            case "destroy": a.Destroy(); break;
            // Here the object and its Log stay active and just the collider leaves, so the missing
            // exit cannot be put down to a silent listener.
            default: a.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        // Gives a late exit many steps in which to appear before the logs are compared.
        rt.Advance(0.5f);

        Assert.Equal(new[] { "b+a" }, bLog.Calls);
        Assert.Equal(new[] { "a+b" }, aLog.Calls);
        Assert.Equal(0, rt.Physics.ContactCount);

        // A destroyed object cannot be brought back, so the return is tried for the other two
        // ways.
        if (how != "destroy")
        {
            // Coming back while still overlapping is a fresh contact.
            if (how == "deactivate") a.SetActive(true);
            else a.GetComponent<SphereCollider>()!.Enabled = true;
            rt.Tick(0.02f);
            // The second enter follows the first with no exit between them: listeners cannot rely
            // on enters and exits coming in pairs when an object is switched off.
            Assert.Equal(new[] { "b+a", "b+a" }, bLog.Calls);
        }
    }

    [Fact]
    public void DeactivatingTheOtherSideDuringEnterStopsItsReports()
    {
        using var rt = new Runtime();
        var (coin, coinLog) = Ball("coin", Vector3.Zero);
        var (rider, _) = Ball("rider", new Vector3(0.5f, 0, 0));
        rider.AddComponent<Collector>();

        rt.Advance(0.2f);

        Assert.False(coin.ActiveSelf);
        // Whichever side is told first, the hidden coin hears nothing after it was hidden, and never an exit.
        Assert.DoesNotContain("coin-rider", coinLog.Calls);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    /// <summary>
    /// Hides the other object from inside the callback, so the contact ends while the world is
    /// still handing out the reports of that same step.
    /// </summary>
    private sealed class Collector : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.SceneObject.SetActive(false);
    }

    [Fact]
    public void VolumesOnInactiveObjectsOrDisabledTakeNoPart()
    {
        using var rt = new Runtime();
        var (a, aLog) = Ball("a", Vector3.Zero);
        var (b, _) = Ball("b", Vector3.Zero);
        b.SetActive(false);
        var (c, _) = Ball("c", Vector3.Zero);
        c.GetComponent<SphereCollider>()!.Enabled = false;

        rt.Advance(0.1f);

        Assert.Empty(aLog.Calls);
        // All three volumes share one spot, yet the world counts one: the inactive object's and
        // the disabled one are out of its count, not merely silent.
        Assert.Equal(1, rt.Physics.ColliderCount);
        _ = a;
    }

    [Fact]
    public void TwoSolidVolumesReportNothing()
    {
        using var rt = new Runtime();
        var (a, aLog) = Ball("a", Vector3.Zero);
        a.GetComponent<SphereCollider>()!.IsTrigger = false;
        var (b, _) = Ball("b", Vector3.Zero);
        b.GetComponent<SphereCollider>()!.IsTrigger = false;
        var (_, cLog) = Ball("c", Vector3.Zero);

        rt.Tick(0.02f);

        // There is no "a+b", as neither of those is a trigger; one trigger in a pair is enough,
        // which is why a still hears of c.
        Assert.Equal(new[] { "a+c" }, aLog.Calls);
        // Sorted before comparing, so the test does not depend on which of the two pairs is
        // reported first.
        Assert.Equal(new[] { "c+a", "c+b" }, cLog.Calls.Order().ToArray());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ContactsFallOnTheSameStepsAtAnyFrameRate(int fps)
    {
        // The run at 60 is the reference; for the 60 case itself this checks that two equal runs
        // give equal events.
        Assert.Equal(ScriptedRun(60), ScriptedRun(fps));
    }

    /// <summary>A body flies through a row of gates; returns (step, event) for the first 100 steps.</summary>
    private static List<string> ScriptedRun(int fps)
    {
        using var rt = new Runtime();
        var events = new List<string>();
        var flyer = new SceneObject("flyer");
        var body = flyer.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // 6 × 0.02 is 0.12 a step, so 100 steps cover 12 units and pass the centre of the last
        // gate at 1.3 + 7 × 1.37 = 10.89.
        body.Velocity = new Vector3(6f, 0, 0);
        flyer.AddComponent<CapsuleCollider>().Axis = CapsuleAxis.X;
        flyer.AddComponent<StepRecorder>().Events = events;
        for (int i = 0; i < 8; i++)
        {
            var gate = new SceneObject($"gate{i}");
            // Heights repeat as 0, 0.4 and 0.8. The flyer's capsule reaches up to 0.5 and a gate
            // down to 0.25 below its centre, so the gates at 0.8 begin at 0.55 and are missed.
            gate.Transform.Position = new Vector3(1.3f + i * 1.37f, (i % 3) * 0.4f, 0);
            gate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 1f);
        }
        while (rt.Clock.FixedStepCount < 100) rt.Tick(1f / fps);
        // A slow frame can hold more than one step (1/30 s is longer than 0.02 s), so a run may
        // end past step 100. Cutting by the number before the colon leaves the same range for all
        // rates.
        events.RemoveAll(e => int.Parse(e.Split(':')[0]) > 100);
        Assert.NotEmpty(events);
        return events;
    }

    /// <summary>
    /// Stamps each event with the count of fixed steps, which makes runs at different frame rates
    /// comparable. Events must be set before the first step, since it starts out null.
    /// </summary>
    private sealed class StepRecorder : Component
    {
        public List<string> Events = null!;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Runtime.Clock.FixedStepCount}:+{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Runtime.Clock.FixedStepCount}:-{other.Name}");
    }

    [Fact]
    public void RestingVolumesKeepTheirContactsAndTakeUpAChangeOfTrigger()
    {
        using var rt = new Runtime();
        var (a, aLog) = Ball("a", Vector3.Zero);
        var (b, _) = Ball("b", new Vector3(0.5f, 0, 0));
        // c lies 0.6 from a and 1.1 from b, so with radii of 0.5 it touches a and misses b.
        var (_, cLog) = Ball("c", new Vector3(-0.6f, 0, 0));
        var aVolume = a.GetComponent<SphereCollider>()!;
        var bVolume = b.GetComponent<SphereCollider>()!;
        aVolume.IsTrigger = false;
        bVolume.IsTrigger = false;

        // Many steps at rest must give one enter and no more, which shows that a kept contact is
        // not reported anew.
        rt.Advance(0.5f);
        Assert.Equal(new[] { "a+c" }, aLog.Calls);
        Assert.Equal(new[] { "c+a" }, cLog.Calls);

        // Nothing moved, yet the pair of solids is a contact once one of them is a trigger, and ends when neither is.
        aVolume.IsTrigger = true;
        rt.Tick(0.02f);
        Assert.Equal(new[] { "a+c", "a+b" }, aLog.Calls);
        aVolume.IsTrigger = false;
        rt.Tick(0.02f);
        // Turning solid again ends the contact with an exit, unlike disabling the collider, which
        // ends it without one.
        Assert.Equal(new[] { "a+c", "a+b", "a-b" }, aLog.Calls);
        Assert.Equal(1, rt.Physics.ContactCount);
    }

    [Fact]
    public void ACrowdWithSomeMoversFindsTheSameContactsAsPairwiseTestingAtEveryStep()
    {
        // The fixed seed makes the positions and speeds below repeat, so a failure can be run
        // again.
        using var rt = new Runtime(new RuntimeOptions { Seed = 9 });
        var colliders = new List<Collider>();
        for (int i = 0; i < 90; i++)
        {
            var o = new SceneObject($"o{i}");
            o.Transform.Position = new Vector3(rt.Random.Range(-6f, 6f), rt.Random.Range(-2f, 2f), rt.Random.Range(-3f, 3f));
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<BoxCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            // A quarter or so of the objects move (23 of 90) and the rest stand still, so contacts
            // between resting, moving and mixed pairs are tested together.
            if (i % 4 == 0) o.AddComponent<StepMover>().PerStep = new Vector3(rt.Random.Range(-0.2f, 0.2f), 0, rt.Random.Range(-0.2f, 0.2f));
            colliders.Add(c);
        }
        for (int step = 0; step < 30; step++)
        {
            rt.Tick(0.02f);
            int expected = 0;
            // Shapes are computed again from the transforms after the step, so the expected count
            // does not lean on shapes worked out earlier.
            foreach (var c in colliders) c.ComputeShape(ref c.Shape);
            // Starting j at i + 1 visits each pair once. The objects have no bodies and the
            // colliders stay triggers, so an overlap and a contact are the same thing here.
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                    if (Overlap.Test(colliders[i].Shape, colliders[j].Shape)) expected++;
            Assert.Equal(expected, rt.Physics.ContactCount);
        }
    }

    [Fact]
    public void ManyVolumesFindTheSameContactsAsPairwiseTesting()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5 });
        var colliders = new List<Collider>();
        for (int i = 0; i < 150; i++)
        {
            var o = new SceneObject($"o{i}");
            o.Transform.Position = new Vector3(rt.Random.Range(-10f, 10f), rt.Random.Range(-2f, 2f), rt.Random.Range(-4f, 4f));
            // Turned boxes and capsules bring in the slanted cases that the crowd above, which is
            // never rotated, does not cover.
            o.Transform.Rotation = MathUtil.Euler(rt.Random.Range(0f, 360f), rt.Random.Range(0f, 360f), 0);
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<BoxCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            colliders.Add(c);
        }
        rt.Tick(0.02f);

        int expected = 0;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                colliders[i].ComputeShape(ref colliders[i].Shape);
                colliders[j].ComputeShape(ref colliders[j].Shape);
                if (Overlap.Test(colliders[i].Shape, colliders[j].Shape)) expected++;
            }
        // Guards against a scene so sparse that both counts agree on next to nothing.
        Assert.True(expected > 10);
        Assert.Equal(expected, rt.Physics.ContactCount);
    }
}
