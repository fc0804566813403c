/*
 * Checks Clone, the floating rival: how it dresses on creation, how a touch sends it tumbling, and
 * how it recovers. Rig builds a template with body, follower, layer masks and outfits,
 * instantiates it and runs one step so that the copy is ready. Tests then call Bump to put a
 * sphere on a chosen layer over the clone, and read the copy's components after the physics step.
 */
using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

public class CloneTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Runtime rt = TestWorld.Create();
        public readonly Clone clone;
        public readonly SceneObject missBox;

        public Rig(int skins = 3, int buoys = 4)
        {
            var template = SceneObject.CreateTemplate("Clone");
            template.Layer = 11;
            template.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = template.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var follower = template.AddComponent<SplineFollower>();
            var c = template.AddComponent<Clone>();
            c.rigidBody = body;
            c.splineFollower = follower;
            c.playerLayerMask = LayerMask.Of(8);
            c.cloneLayerMask = LayerMask.Of(11);
            // Layer 8 is in this mask as well as the player's, so one touch by the rider matches
            // twice. Layer 10 is left out of the three masks to serve as the harmless case.
            c.obsLayerMask = LayerMask.Of(9, 8);
            c.skinParent = new SceneObject("SkinParent", template.Transform);
            c.buoyParent = new SceneObject("BuoyParent", template.Transform);
            c.missBox = new SceneObject("MissBox", template.Transform);
            c.skins = Enumerable.Range(0, skins).Select(i => new SkinOutfit { id = i, prefab = Model("Skin" + i) }).ToArray();
            c.buoys = Enumerable.Range(0, buoys).Select(i => new BuoyOutfit { id = i, prefab = Model("Buoy" + i) }).ToArray();
            clone = rt.Instantiate(c);
            // Taken from the instantiated copy, not from the template variable, because the copy
            // is what the knocks act on.
            missBox = clone.missBox!;
            rt.Tick(0.02f);
        }

        private static SceneObject Model(string name)
        {
            var t = SceneObject.CreateTemplate(name);
            t.AddComponent<Animator>();
            // A scale other than one lets the dressing test tell a kept scale from one that was
            // overwritten.
            t.Transform.LocalScale = new Vector3(2, 2, 2);
            return t;
        }

        public SceneObject Bump(int layer, Vector3 at)
        {
            var obj = new SceneObject("Bumper") { Layer = layer };
            obj.Transform.Position = at;
            obj.AddComponent<SphereCollider>().Radius = 0.3f;
            // The step lets physics find the overlap, so the clone has already reacted when this
            // returns.
            rt.Tick(0.02f);
            return obj;
        }

        public void Dispose() => rt.Dispose();
    }

    [Fact]
    public void ACloneIsDressedInARandomSkinAndRingUnderItsParents()
    {
        using var rig = new Rig();
        var c = rig.clone;
        Assert.NotNull(c.skin);
        Assert.NotNull(c.buoy);
        Assert.Same(c.skinParent!.Transform, c.skin!.Transform.Parent);
        Assert.Same(c.buoyParent!.Transform, c.buoy!.Transform.Parent);
        Assert.Equal(new Vector3(0, -0.06f, 0.01f), c.skin.Transform.LocalPosition);
        // Both models are made at scale 2. The skin keeps it, while the ring is set to one under
        // its parent.
        Assert.Equal(new Vector3(2, 2, 2), c.skin.Transform.LocalScale);
        Assert.Equal(Vector3.One, c.buoy.Transform.LocalScale);
        Assert.Same(c.skin.GetComponent<Animator>(), c.skinAnimator);
        Assert.Same(c.buoy.GetComponent<Animator>(), c.buoyAnimator);
    }

    [Fact]
    public void TheRiderKnocksTheCloneFlyingAndItTumblesForTwoSeconds()
    {
        using var rig = new Rig();
        var c = rig.clone;
        rig.Bump(10, Vector3.Zero); // a layer in no mask: nothing happens
        Assert.True(c.splineFollower!.Enabled);

        rig.Bump(8, Vector3.Zero); // in two masks: two knocks
        Assert.False(c.splineFollower.Enabled);
        Assert.False(rig.missBox.ActiveSelf);
        Assert.True(c.rigidBody!.UseGravity);
        // Each knock pushes up by 150..200 for the next step: 2 × (3..4) units a second, less a step of gravity.
        rig.rt.Tick(0.02f);
        Assert.InRange(c.rigidBody.Velocity.Y, 6f - 0.2f, 8f);
        Assert.True(c.skinAnimator!.GetBool("isCloneHitted"));
        Assert.True(c.buoyAnimator!.GetBool("isCloneHitted"));

        // The knock fell in the step inside Bump and one more step of 0.02 followed, so this ends
        // a little over 1.9 seconds after it, still within the tumble. The next 0.2 carries it
        // past two seconds.
        rig.rt.Advance(1.9f, 0.02f);
        Assert.True(c.skinAnimator.GetBool("isCloneHitted"));
        rig.rt.Advance(0.2f, 0.02f);
        Assert.False(c.skinAnimator.GetBool("isCloneHitted"));
        Assert.False(c.rigidBody.UseGravity);
        // Getting over the tumble switches gravity off but does not stop the body; only being
        // shown again clears the velocity, as the next test checks.
        Assert.NotEqual(Vector3.Zero, c.rigidBody.Velocity);
    }

    [Fact]
    public void AKnockedCloneShownAgainFromThePoolIsBackOnItsFeet()
    {
        using var rig = new Rig();
        var c = rig.clone;
        rig.Bump(11, Vector3.Zero);
        // Switching the object off and on stands in for a trip through the pool. No tick follows,
        // so the reset must happen during activation itself.
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        Assert.True(rig.missBox.ActiveSelf);
        Assert.False(c.rigidBody!.UseGravity);
        Assert.Equal(Vector3.Zero, c.rigidBody.Velocity);
    }
}
