/*
 * Checks the overlap tests between spheres, boxes and capsules, and the volumes' response to
 * centre, scale and bad sizes. Make builds one placed object with its collider; the tests then run
 * a step and ask AreTouching about the pair. Distances sit just inside or outside the point of
 * touching, so a small error in a shape's size changes an answer.
 */
using System.Numerics;
using Floatline.Platform.Physics;

namespace Floatline.Platform.Tests;

public class PhysicsShapeTests
{
    /// <summary>
    /// The pose is set before the collider is added. A kind other than "sphere" or "box" becomes a
    /// capsule, so a mistyped name would not fail here.
    /// </summary>
    private static Collider Make(string kind, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var o = new SceneObject(kind);
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        o.Transform.LocalScale = scale;
        return kind switch
        {
            "sphere" => o.AddComponent<SphereCollider>(),
            "box" => o.AddComponent<BoxCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
    }

    // Unit shapes: sphere radius 0.5, box 1×1×1, capsule radius 0.5 height 2 along Y.
    [Theory]
    [InlineData("sphere", "sphere", 0.99f, 0, 0, 0, true)]
    [InlineData("sphere", "sphere", 1.01f, 0, 0, 0, false)]
    [InlineData("sphere", "box", 0.99f, 0, 0, 0, true)]
    [InlineData("sphere", "box", 0.9f, 0.9f, 0, 0, false)]      // the box's corner is out of reach
    [InlineData("sphere", "box", 1.1f, 0, 0, 0, false)]
    [InlineData("sphere", "box", 1.1f, 0, 0, 45, true)]         // the turned box's corner points in
    [InlineData("sphere", "capsule", 0, 1.49f, 0, 0, true)]     // above the cap
    [InlineData("sphere", "capsule", 0, 1.51f, 0, 0, false)]
    [InlineData("capsule", "capsule", 0.99f, 0.9f, 0, 0, true)]
    [InlineData("capsule", "capsule", 0.9f, 2.2f, 0.9f, 0, false)]
    [InlineData("box", "box", 1.2f, 0, 0, 45, true)]            // the turned box's corner reaches in
    [InlineData("box", "box", 1.3f, 1.3f, 0, 0, false)]
    [InlineData("box", "box", 1.0f, 1.0f, 0, 0, true)]          // touching corners count
    [InlineData("capsule", "box", 0.99f, 0, 0, 0, true)]
    [InlineData("capsule", "box", 0.9f, 1.8f, 0, 0, false)]     // cap misses the box's corner
    [InlineData("capsule", "box", 0, 1.49f, 0, 0, true)]        // the cap reaches the box's underside
    [InlineData("capsule", "box", 0, 1.51f, 0, 0, false)]
    public void OverlapTestsMatchTheShapes(string first, string second, float x, float y, float z, float secondYaw, bool overlaps)
    {
        using var rt = new Runtime();
        var a = Make(first, Vector3.Zero, Vector3.Zero, Vector3.One);
        // The angle goes in as the third Euler angle, about Z, and so turns the shape in the plane
        // of x and y. At 45 degrees a unit box reaches 0.707 along x, hence a sphere touches at
        // 1.1 (0.5 + 0.707 = 1.207) but misses the unturned box.
        var b = Make(second, new Vector3(x, y, z), new Vector3(0, 0, secondYaw), Vector3.One);
        rt.Tick(0.02f);
        Assert.Equal(overlaps, rt.Physics.AreTouching(a, b));
    }

    [Fact]
    public void VolumesFollowTheirObjectsCentreAndScale()
    {
        using var rt = new Runtime();
        var box = (BoxCollider)Make("box", Vector3.Zero, Vector3.Zero, new Vector3(4, 1, 1));
        box.Center = new Vector3(0.5f, 0, 0); // local: the box spans x 0..1 → world 0..4
        var ball = (SphereCollider)Make("sphere", new Vector3(4.4f, 0, 0), Vector3.Zero, Vector3.One);
        rt.Tick(0.02f);
        // The ball reaches down to 3.9, inside the box's end at 4. Without the centre offset the
        // box would span -2 to 2, and both this answer and the one below would be reversed.
        Assert.True(rt.Physics.AreTouching(box, ball));
        ball.Transform.Position = new Vector3(-0.6f, 0, 0);
        // Another step is run after the move and before the question is asked again.
        rt.Tick(0.02f);
        Assert.False(rt.Physics.AreTouching(box, ball));
    }

    [Fact]
    public void NegativeSizesAreRefused()
    {
        using var rt = new Runtime();
        var o = new SceneObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<SphereCollider>().Radius = -1);
        // One negative side is enough for the whole size to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(1, -1, 1));
        // For mass, zero is refused as well: acceleration is force divided by mass.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<Rigidbody>().Mass = 0);
    }
}
