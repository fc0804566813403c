using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Content.Rider;

/// <summary>
/// The ghost of the best run: a see-through rider shape on a ring of its own, placed on the follow spline
/// by a positioner; no volume, so it touches nothing.
/// </summary>
public static class GhostBuilder
{
    /// <summary>The ghost's shapes are made a little larger than the rider's models; this brings them to the rider's size.</summary>
    public const float ModelScale = 0.82f;

    public static GhostRider Build(Spline follow)
    {
        var obj = new SceneObject("Ghost");
        var positioner = obj.AddComponent<SplinePositioner>();
        positioner.Spline = follow;

        var ring = new MeshBuilder();
        ring.AddTorus(0, new Vector3(0, 0.12f, 0), Vector3.UnitY, 0.26f, 0.1f, 24, 10);
        var body = new MeshBuilder();
        body.AddCylinder(0, new Vector3(0, 0.3f, 0), Vector3.UnitY, 0.09f, 0.28f, 14);
        body.AddSphere(0, new Vector3(0, 0.52f, 0), 0.1f, 14, 10);
        var ringLook = new Material { Name = "ghost ring", Color = new Color(0.55f, 0.9f, 1f, 0.4f), Transparent = true, Gloss = 0.6f, Emission = new Color(0.1f, 0.25f, 0.3f) };
        var bodyLook = new Material { Name = "ghost body", Color = new Color(0.92f, 0.97f, 1f, 0.35f), Transparent = true, Gloss = 0.4f, Emission = new Color(0.15f, 0.2f, 0.25f) };
        // Drawn at the rider's size: its ring as wide as the rider's, its head no higher.
        var model = new SceneObject("GhostModel", obj.Transform) { Transform = { LocalScale = new Vector3(ModelScale) } };
        Model(model, "GhostRing", ring.Build("ghost ring"), ringLook);
        Model(model, "GhostBody", body.Build("ghost body"), bodyLook);

        var ghost = obj.AddComponent<GhostRider>();
        ghost.positioner = positioner;
        return ghost;
    }

    private static void Model(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var renderer = new SceneObject(name, parent.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = [material];
    }
}
