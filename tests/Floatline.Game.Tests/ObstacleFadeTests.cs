/*
 * Checks a wall that turns see-through once the player has passed through it and then switches its
 * hurt object off. BuildWall wires a wall with distinct materials, and Rider makes a small sphere
 * on a chosen layer, which the tests move in front of, into and beyond the wall. A frame has to
 * run after each move so that physics notices the entry or the exit. The materials on the mesh
 * then show which look is active, and the hurt object's active flag shows whether the delayed
 * switch has happened.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Tests;

public class ObstacleFadeTests
{
    /// <summary>
    /// Three separate instances, told apart when compared. The mesh begins with Authored, so
    /// finding Solid after the first frame proves that the component applied its own start
    /// material.
    /// </summary>
    private static readonly Material Authored = new() { Name = "authored" };
    private static readonly Material Solid = new() { Name = "solid" };
    private static readonly Material SeeThrough = new() { Name = "see-through" };

    private sealed record Wall(FadeObstacle fade, MeshRenderer mesh, SceneObject hurt);

    private static Wall BuildWall()
    {
        var obj = new SceneObject("wall");
        // Inactive until the fields are set, so the component does not wake up without its mesh,
        // trap and materials.
        obj.SetActive(false);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.4f);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Material = Authored;
        var hurt = new SceneObject("hurt", obj.Transform);
        var fade = obj.AddComponent<FadeObstacle>();
        fade.playerLayerMask = LayerMask.Of((int)LayerIngame.Player);
        fade.mesh = mesh;
        fade.trap = hurt;
        fade.startMaterial = new[] { Solid };
        fade.fadeMaterial = new[] { SeeThrough };
        obj.SetActive(true);
        return new Wall(fade, mesh, hurt);
    }

    private static SceneObject Rider(int layer)
    {
        var rider = new SceneObject("rider") { Layer = layer };
        // Well outside: the wall reaches 0.2 either side of z = 0 and the sphere has a radius of
        // 0.3, so they touch only within 0.5 of the centre.
        rider.Transform.Position = new Vector3(0, 0, -3);
        rider.AddComponent<SphereCollider>().Radius = 0.3f;
        return rider;
    }

    [Theory]
    [InlineData((int)LayerIngame.Player, 3f, true)]
    [InlineData((int)LayerIngame.Player, 0f, false)] // entered but not left
    [InlineData((int)LayerIngame.Coins, 3f, false)]
    public void FadeObstacleTurnsSeeThroughOnlyOnceTheRiderHasLeftIt(int layer, float riderEndZ, bool fades)
    {
        using var rt = TestWorld.Create();
        var wall = BuildWall();
        var rider = Rider(layer);
        rt.Tick(0.02f);
        Assert.Equal(new[] { Solid }, wall.mesh.Materials);

        // Placed straight into the wall; the frame that follows lets the contact begin while the
        // look must remain solid.
        rider.Transform.Position = Vector3.Zero;
        rt.Tick(0.02f);
        Assert.Equal(new[] { Solid }, wall.mesh.Materials);
        rider.Transform.Position = new Vector3(0, 0, riderEndZ);
        rt.Tick(0.02f);
        // Outlasts the one-second delay before the trap goes off, so both the look and the trap
        // are in their final state.
        rt.Advance(2f);

        Assert.Equal(fades ? SeeThrough : Solid, wall.mesh.Materials.Single());
        Assert.Equal(!fades, wall.hurt.ActiveSelf);
    }

    [Fact]
    public void FadeObstacleSwitchesItsTrapOffAfterOneSecondOfGameTime()
    {
        using var rt = TestWorld.Create();
        var wall = BuildWall();
        var rider = Rider((int)LayerIngame.Player);
        rt.Tick(0.02f);
        rider.Transform.Position = Vector3.Zero;
        rt.Tick(0.02f);
        rider.Transform.Position = new Vector3(0, 0, 3);
        rt.Tick(0.02f);
        Assert.Equal(SeeThrough, wall.mesh.Materials.Single());

        rt.Clock.TimeScale = 0;
        // Three seconds of real time while paused must not use up any of the delay.
        rt.Advance(3f);
        Assert.True(wall.hurt.ActiveSelf);
        rt.Clock.TimeScale = 1;
        rt.Advance(0.9f);
        Assert.True(wall.hurt.ActiveSelf);
        // Brings the game time since the exit to about 1.05 s, just past the delay, after 0.9 s
        // was still too early.
        rt.Advance(0.15f);
        Assert.False(wall.hurt.ActiveSelf);
    }

    [Fact]
    public void FadeObstacleStoresAndRestoresTheNormalLook()
    {
        using var rt = TestWorld.Create();
        var wall = BuildWall();
        // Two materials that differ from the start material, so the check shows that the whole
        // array comes back and not just one entry or the configured look.
        wall.mesh.Materials = new[] { Authored, SeeThrough };
        // Stores what the mesh shows now. It has to come before SetMaterialFade, or the
        // see-through look would be stored as the normal one; SetRootMaterial is the call that
        // puts it back.
        wall.fade.SetMaterialRoot();
        wall.fade.SetMaterialFade();
        Assert.Equal(new[] { SeeThrough }, wall.mesh.Materials);
        wall.fade.SetRootMaterial();
        Assert.Equal(new[] { Authored, SeeThrough }, wall.mesh.Materials);
    }
}
