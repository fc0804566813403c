/*
 * Checks how a Rigidbody turns force, gravity and drag into motion, and how LayerMask packs layers
 * into bits. The body tests create a Runtime first, since the scene objects are never handed one,
 * then run steps with Tick or Advance and read back velocity and position. The mask tests need no
 * Runtime.
 */
using System.Numerics;
using Floatline.Platform.Physics;

namespace Floatline.Platform.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void ForceActsForOneStepAsForceOverMassTimesStep()
    {
        using var rt = new Runtime();
        var body = new SceneObject("b").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        body.AddForce(new Vector3(100, 0, 0));
        rt.Tick(0.02f);
        Assert.Equal(1f, body.Velocity.X, 5);           // 100 / 2 × 0.02
        // The position moves by the velocity just updated in the same step: 1 × 0.02, not the 0
        // the body started with.
        Assert.Equal(0.02f, body.Transform.Position.X, 5);
        rt.Tick(0.02f);
        Assert.Equal(1f, body.Velocity.X, 5);           // the force is spent
        Assert.Equal(0.04f, body.Transform.Position.X, 5);
    }

    [Fact]
    public void GravitySwitchDragAndKinematic()
    {
        using var rt = new Runtime();
        var falling = new SceneObject("f").AddComponent<Rigidbody>();
        var floating = new SceneObject("n").AddComponent<Rigidbody>();
        floating.UseGravity = false;
        var dragged = new SceneObject("d").AddComponent<Rigidbody>();
        dragged.UseGravity = false;
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(0, 0, 10);
        var held = new SceneObject("k").AddComponent<Rigidbody>();
        held.IsKinematic = true;
        held.AddForce(new Vector3(0, 1000, 0));

        // One second in steps of 0.02 is 50 steps, the exponent used for the drag below.
        rt.Advance(1f, 0.02f);

        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        Assert.True(falling.Transform.Position.Y < -4.8f);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        // Drag divides the velocity by 1 + 5 × 0.02 = 1.1 at each step, leaving about 0.085; a
        // continuous decay would leave about 0.067 and fail.
        Assert.Equal(10f / MathF.Pow(1.1f, 50), dragged.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, held.Transform.Position);
    }

    [Fact]
    public void BodiesFreezeWhenTimeStands()
    {
        using var rt = new Runtime();
        var body = new SceneObject("b").AddComponent<Rigidbody>();
        rt.Clock.TimeScale = 0;
        rt.Advance(1f);
        // Gravity was left on, so a step run despite the zero scale would show as a fall.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Theory]
    [InlineData(new[] { 8 }, 8, true)]
    [InlineData(new[] { 8 }, 9, false)]
    [InlineData(new[] { 0, 31 }, 31, true)]
    [InlineData(new int[0], 0, false)]
    public void LayerMaskHoldsItsLayers(int[] layers, int layer, bool expected)
    {
        Assert.Equal(expected, LayerMask.Of(layers).Contains(layer));
    }

    [Fact]
    public void LayerMaskBitsAndBadLayers()
    {
        Assert.Equal(1 << 8 | 1 << 10, LayerMask.Of(8, 10).Bits);
        Assert.True(LayerMask.Everything.Contains(31));
        // C# takes an int shift count modulo 32, so without a range check layer 32 would pass for
        // layer 0, and -1 for layer 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Nothing.Contains(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(-1));
    }
}
