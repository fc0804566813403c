using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Particles;
using Floatline.Platform.Rendering;

namespace Floatline.RenderBench;

/// <summary>
/// An asymmetric scene for checking the renderer by eye: red box on the right (+X), blue sphere on the
/// left, a yellow sphere wound the other way above, a glass pane and a double-sided sheet in front,
/// a chequered ground, and extra boxes and balls to load the renderer.
/// </summary>
internal static class TestScene
{
    public static void Build(Runtime runtime, int extraBoxes, bool bigGround)
    {
        // A big ground has more vertices than 16-bit indices reach, so the renderer's plain triangle-list path is drawn.
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Shapes.Plane(200, bigGround ? 130 : 40, Color.FromHex("#7fc97f"), Color.FromHex("#5aa65a"));
        ground.Material = new Material { Name = "ground", Gloss = 0.05f };

        Add("Right red box", Shapes.Box(new Vector3(2, 2, 2)), new Vector3(3, 1, 8), new Material { Color = Color.FromHex("#e53935"), Gloss = 0.6f }, yaw: 30);
        Add("Left blue sphere", Shapes.Sphere(1.2f), new Vector3(-3, 1.2f, 8), new Material { Color = Color.FromHex("#1e88e5"), Gloss = 0.9f });
        Add("Top yellow sphere (reverse wound)", Shapes.Sphere(0.8f, reverseWinding: true), new Vector3(0, 4, 9), new Material { Color = Color.FromHex("#fdd835"), Gloss = 0.4f, Emission = Color.FromHex("#302000") });
        Add("Glass", Shapes.Box(new Vector3(2.5f, 2.5f, 0.1f)), new Vector3(0.5f, 1.3f, 5), new Material { Color = new Color(0.6f, 0.9f, 1f, 0.35f), Transparent = true, Gloss = 1 });
        var sheet = Shapes.Box(new Vector3(1.5f, 0.02f, 1.5f));
        Add("Double-sided sheet", sheet, new Vector3(-1.5f, 2.6f, 6), new Material { Color = Color.FromHex("#ab47bc"), DoubleSided = true }, pitch: 60);

        var fountain = new SceneObject("Fountain");
        fountain.Transform.LocalPosition = new Vector3(1.5f, 2.5f, 7);
        var effect = fountain.AddComponent<ParticleEffect>();
        effect.Bursts.Add(new ParticleBurst
        {
            Count = 150, Lifetime = 4, Speed = 2.5f, SpeedJitter = 1, Spread = 50, Gravity = 1.5f,
            StartColor = Color.FromHex("#ffeb3b"), EndColor = Color.FromHex("#ff5722").WithAlpha(0), StartSize = 0.35f, EndSize = 0.1f,
        });
        effect.Play();

        var rng = new Random(3);
        var box = Shapes.Box(Vector3.One);
        for (int i = 0; i < extraBoxes; i++)
        {
            var pos = new Vector3(rng.Next(-40, 40), 0.5f + rng.Next(0, 3), rng.Next(14, 90));
            Add($"Crate {i}", box, pos, new Material { Color = Color.FromBytes((byte)rng.Next(80, 255), (byte)rng.Next(80, 255), (byte)rng.Next(80, 255)), Gloss = 0.3f }, yaw: rng.Next(0, 90));
        }
        // Smooth balls to bring the triangle count near a shown track's (each 1536 triangles).
        var ball = Shapes.Sphere(0.8f);
        var chrome = new Material { Color = Color.FromHex("#cfd8dc"), Gloss = 0.8f };
        for (int i = 0; i < extraBoxes / 10; i++)
            Add($"Ball {i}", ball, new Vector3(rng.Next(-20, 20), 0.8f, rng.Next(12, 60)), chrome);

        runtime.Cameras.Output = new CameraPose(new Vector3(0, 3, -2), MathUtil.Euler(12, 0, 0), 60);
    }

    private static void Add(string name, Mesh mesh, Vector3 position, Material material, float yaw = 0, float pitch = 0)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Transform.LocalPosition = position;
        r.Transform.LocalRotation = MathUtil.Euler(pitch, yaw, 0);
    }
}
