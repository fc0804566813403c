/*
 * Checks the motion that tweens give transforms and plain vectors: punches, shakes, paths,
 * rotations and the repeatability of shakes. Tests start a tween, step a Runtime through it and
 * either sample poses at chosen times or gather extremes in an OnUpdate callback. Those extremes
 * matter where a tween ends at its starting pose, since the end state alone could not show that
 * anything moved. Rotations are mostly compared by the absolute quaternion dot product, which is 1
 * for equal orientations because q and -q describe the same one.
 */
using System.Numerics;
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Tests;

public class TweenTransformTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Selects the call under test. The switch below sends ShakeScale to its default arm, so a new
    /// member needs its own arm or it will silently test ShakeScale again.
    /// </summary>
    public enum Wobble { PunchPosition, PunchScale, PunchRotation, ShakePosition, ShakeRotationNoFade, ShakeScale }

    [Theory]
    [InlineData(Wobble.PunchPosition)]
    [InlineData(Wobble.PunchScale)]
    [InlineData(Wobble.PunchRotation)]
    [InlineData(Wobble.ShakePosition)]
    [InlineData(Wobble.ShakeRotationNoFade)]
    [InlineData(Wobble.ShakeScale)]
    public void PunchesAndShakesMoveAwayAndComeBackToTheStart(Wobble kind)
    {
        using var rt = new Runtime();
        var parent = new SceneObject("parent").Transform;
        // The offset parent makes world and local position differ, (6, 2, 3) against (1, 2, 3), so
        // a tween that mixed up the two spaces would not come back to the saved world position.
        parent.LocalPosition = new Vector3(5, 0, 0);
        var t = new SceneObject("t", parent).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = MathUtil.Euler(0, 30, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        var (pos, rot, scale) = (t.Position, t.LocalRotation, t.LocalScale);
        var strength = new Vector3(0.5f, 50f, 0.5f);
        var tween = kind switch
        {
            Wobble.PunchPosition => t.PunchPosition(new Vector3(0, 1, 0), 0.5f),
            Wobble.PunchScale => t.PunchScale(new Vector3(1.1f, 1.1f, 0), 0.4f, vibrato: 1, elasticity: 0),
            Wobble.PunchRotation => t.PunchRotation(new Vector3(0, 0, 30), 0.5f, vibrato: 7),
            Wobble.ShakePosition => t.ShakePosition(0.5f, new Vector3(0, 1, 0)),
            Wobble.ShakeRotationNoFade => t.ShakeRotation(0.3f, new Vector3(0, 50, 0), fadeOut: false),
            _ => t.ShakeScale(1f, strength),
        };
        float furthest = 0;
        // Adds position, scale and rotation deviation into one number, so the same check serves
        // all kinds. The rotation term is small: a 30° turn gives 1 - cos 15°, about 0.034, still
        // above the 0.01 threshold.
        tween.OnUpdate(() => furthest = MathF.Max(furthest,
            Vector3.Distance(t.Position, pos) + Vector3.Distance(t.LocalScale, scale) + (1 - MathF.Abs(Quaternion.Dot(t.LocalRotation, rot)))));

        // Outlasts the longest case, the 1 s scale shake.
        rt.Advance(1.1f, Frame);

        Assert.True(tween.IsComplete && tween.ReachedEnd);
        // Without this, a tween that did nothing would pass the return checks below.
        Assert.True(furthest > 0.01f, $"it never moved ({furthest})");
        Assert.True(Vector3.Distance(pos, t.Position) < 1e-5f);
        Assert.True(Vector3.Distance(scale, t.LocalScale) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, t.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A2DValueCanBePunchedOrShakenAndComesBack(bool shake)
    {
        using var rt = new Runtime();
        var anchored = new Vector2(40, -20);
        float furthest = 0;
        var start = anchored;
        // Works through a getter and setter instead of a transform. The shake does not fade, so
        // its strength is still full near the end and the return relies on the start value being
        // written back, across two loops as well.
        var tween = shake
            ? rt.Tweens.ShakeVector2(() => anchored, v => anchored = v, 1f, new Vector2(3, 3), fadeOut: false).WithLoops(2)
            : rt.Tweens.PunchVector2(() => anchored, v => anchored = v, new Vector2(0, 15), 1f, vibrato: 7);
        tween.OnUpdate(() => furthest = MathF.Max(furthest, Vector2.Distance(start, anchored)));
        // Covers both 1 s loops of the shake; the punch is done after the first second.
        rt.Advance(2.1f, Frame);
        Assert.True(tween.ReachedEnd);
        Assert.True(furthest > 1f);
        Assert.Equal(start, anchored);
    }

    [Fact]
    public void APunchWithoutElasticityNeverSwingsPastTheStart()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        // Both extremes begin at the starting scale of 1, so they change only if the punch leaves
        // it.
        float lowest = 1, highest = 1;
        t.PunchScale(new Vector3(1.1f, 1.1f, 0), 0.4f, vibrato: 1, elasticity: 0)
            .OnUpdate(() => { lowest = MathF.Min(lowest, t.LocalScale.X); highest = MathF.Max(highest, t.LocalScale.X); });
        rt.Advance(0.5f, 0.01f);
        Assert.True(lowest >= 1f - 1e-6f);
        // The punch adds up to 1.1 to a scale of 1, peaking near 2.1; 1.9 leaves room for the peak
        // falling between two samples.
        Assert.True(highest > 1.9f);
    }

    [Fact]
    public void APathTweenPassesThroughEveryPointAndEndsOnTheLast()
    {
        using var rt = new Runtime();
        var t = new SceneObject("rider").Transform;
        var points = new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 0), new Vector3(4, 2, 6), new Vector3(-3, 0, 9) };
        // Starting on the first point avoids an extra stretch from the object to the path.
        t.Position = points[0];
        t.LocalRotation = MathUtil.Euler(0, 45, 0);
        var closest = new float[points.Length];
        // Starts at the largest float so that the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        var tween = t.TweenAlongPath(points, 3f).WithEase(Ease.Linear).OnUpdate(() =>
        {
            for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(points[i], t.Position));
        });

        // Fine steps give about 720 samples over the 3 s. At 1/60 s the gaps would be four times
        // as wide, and the rider could step over a point by more than the tolerance.
        rt.Advance(3.5f, 1f / 240f);

        Assert.True(tween.ReachedEnd);
        Assert.Equal(points[^1], t.Position);
        // At 240 steps over about 30 units the rider moves ~0.04 per step, so it passes within half that.
        Assert.All(closest, d => Assert.True(d < 0.03f, $"missed a point by {d}"));
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 45, 0), t.LocalRotation)) > 0.99999f, "orientation changed");
    }

    [Fact]
    public void APathTweenStartsFromWhereTheObjectIsWhenItsFirstPointIsElsewhere()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, -2);
        var first = new Vector3(0, 0, 0);
        t.TweenAlongPath([first, new Vector3(0, 0, 2)], 1f).WithEase(Ease.Linear);
        // The whole way is 4 units, from z = -2 through 0 to 2. One tick covers 4/60, giving about
        // -1.93; a jump to the first point would show 0.
        rt.Tick(Frame);
        Assert.True(t.Position.Z < -1.8f);
        // At about 0.517 s the object is near z = 0.07, just past the first point and inside the
        // 0.1 tolerance.
        rt.Advance(0.5f, Frame);
        Assert.True(Vector3.Distance(first, t.Position) < 0.1f);
    }

    [Fact]
    public void FullRotationCountsBeyond360Degrees()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        // A quaternion cannot tell 720° from 0°, so Full has to interpolate the angles; a
        // shortest-way tween would see nothing to turn.
        t.TweenLocalRotation(new Vector3(0, 720, 0), 2f, RotationMode.Full).WithEase(Ease.Linear);
        var yaws = new List<float>();
        // Rounding hides float noise, and the modulo in the check folds a reading of 360 into 0.
        for (int i = 0; i < 8; i++) { rt.Advance(0.25f, 0.05f); yaws.Add(MathF.Round(t.LocalEulerAngles.Y)); }
        // Two full turns: 90° per quarter second.
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f }, yaws.Select(y => y % 360f));
    }

    [Fact]
    public void ShortestRotationTakesTheShortWayRound()
    {
        using var rt = new Runtime();
        var t = new SceneObject("t").Transform;
        // From 350° to 10° the short way is 20° through 0°. The long way round would be at 180°
        // halfway.
        t.Rotation = MathUtil.Euler(0, 350, 0);
        t.TweenRotation(new Vector3(0, 10, 0), 1f).WithEase(Ease.Linear);
        rt.Advance(0.5f, 0.05f);
        float yaw = t.EulerAngles.Y;
        // Noise around zero may read as slightly above 0 or slightly below 360, so both sides are
        // accepted.
        Assert.True(yaw < 0.5f || yaw > 359.5f, $"halfway is {yaw}, not 0");
        rt.Advance(0.6f, 0.05f);
        Assert.Equal(10f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void AnEndlessAddedRotationRestartsEachLoopFromWhereItBegan()
    {
        using var rt = new Runtime();
        var t = new SceneObject("halo").Transform;
        // The tilt about X makes the order of multiplication matter when a turn about Z is added.
        t.LocalRotation = MathUtil.Euler(20, 0, 0);
        var start = t.LocalRotation;
        // No loop type is given, so this also pins the default: loops restart and do not add up.
        // Adding up would show 135° at 1.5 s instead of 45°.
        t.TweenRotateBy(new Vector3(0, 0, 90), 1f).WithEase(Ease.Linear).WithLoops(-1);
        rt.Advance(0.5f, 0.05f);
        var half = t.LocalRotation;
        rt.Advance(1f, 0.05f);
        // One loop later it is back at the same half-turned pose: each loop starts from the start again.
        Assert.True(MathF.Abs(Quaternion.Dot(half, t.LocalRotation)) > 0.9999f);
        // The added turn stands on the right of the start rotation, so it goes about the object's
        // own tilted Z axis, not the parent's.
        Assert.True(MathF.Abs(Quaternion.Dot(start * MathUtil.Euler(0, 0, 45), half)) > 0.9999f);
    }

    [Fact]
    public void AnIncrementalRotationKeepsTurning()
    {
        using var rt = new Runtime();
        var t = new SceneObject("light").Transform;
        t.TweenLocalRotation(new Vector3(0, 0, 180), 1.3f, RotationMode.Full).WithEase(Ease.Linear).WithLoops(-1, LoopType.Incremental);
        // One and a half loops: 180° from the finished one plus 90° from the current one gives
        // 270°. Restarting loops would show 90°.
        rt.Advance(1.3f * 1.5f, 0.05f);
        Assert.Equal(270f, t.LocalEulerAngles.Z, 1);
    }

    // A shaking obstacle can hit the rider, so its walk must not hang on draws for looks (sparks, a camera
    // kick that reduced motion leaves out).
    [Fact]
    public void AShakeWalksTheSameWhateverLooksOnlyDrawsWereTakenBeforeIt()
    {
        // Each call builds a fresh runtime with the same seed, so two walks differ only in how
        // many cosmetic draws came first.
        List<Vector3> Walk(int cosmeticDraws)
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = 5 });
            for (int i = 0; i < cosmeticDraws; i++) rt.CosmeticRandom.Range(0f, 1f);
            var t = new SceneObject("snake").Transform;
            rt.Tweens.ShakePosition(t, 0.5f, new Vector3(1, 1, 0));
            var positions = new List<Vector3>();
            // 30 ticks of 1/60 s span the whole 0.5 s shake, so the comparison covers its full
            // course.
            for (int frame = 0; frame < 30; frame++)
            {
                rt.Tick(Frame);
                positions.Add(t.Position);
            }
            return positions;
        }

        var quiet = Walk(0);
        // Two shakes that never moved would also be equal, so movement is proved first.
        Assert.Contains(quiet, p => p != Vector3.Zero);
        // Compares position by position without tolerance: a single gameplay draw shifted by the
        // cosmetic ones would change the list.
        Assert.Equal(quiet, Walk(37));
    }
}
