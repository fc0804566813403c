/*
 * Builds the character and ring templates from generated meshes and puts them into outfit records
 * that have no prefab. Character and Ring share a layout: the root holds the Animator and the
 * motion component, and the visible parts hang under a Pivot child that is handed to the motion.
 * Character also fills a LoadSkin with the body, materials and accessories, hides the accessories,
 * then lets Dress switch on those for its id. Submesh numbers given to MeshBuilder must match the
 * order of the renderer's materials.
 */
using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Rider;

/// <summary>
/// The character and swim-ring templates: one rounded body with a big head and the ten accessories the
/// skins switch on, and chunky rings each with their own pattern. Both carry an animator and the
/// procedural motion that reads its flags. Sizes fit a trough of radius 1: the ring lies on the
/// surface at the rider's origin, the character sits in it, about 0.65 units tall.
/// </summary>
public static class RiderModels
{
    /// <summary>
    /// Measured from the ring's centre to the middle of its tube. With a tube radius of 0.11 the
    /// ring reaches out to 0.41 and leaves a hole of radius 0.19, which clears the torso's half
    /// width of 0.15.
    /// </summary>
    public const float RingRadius = 0.3f;
    public const float RingTube = 0.11f;

    // One bold colour per skin id: the body and the accessories that take the skin's material.
    private static readonly string[] s_skinColours =
    {
        "#ffb347", "#ff8c1a", "#7bd36b", "#ffd23f", "#5aa9ff", "#ff7eb6", "#c9a27e", "#b18cff",
        "#ff5e5e", "#6ee7d8", "#9ad1ff", "#f4e04d", "#ff9f80", "#a0a4b8", "#8be08b",
    };

    /// <summary>
    /// The position in this table is the ring id, so reordering rows changes existing rings. Main
    /// colours submesh 0 and Pattern submesh 1; a Duck ring has a plain tube and uses its second
    /// colour for the beak.
    /// </summary>
    private static readonly (string Main, string Pattern, RingPattern Kind)[] s_rings =
    {
        ("#ff4f6d", "#ffffff", RingPattern.Stripes),
        ("#ffd23f", "#ff8c1a", RingPattern.Dots),
        ("#ffe14d", "#ff9a1f", RingPattern.Duck),
        ("#f7c59f", "#ff6fb5", RingPattern.Glaze),
        ("#39c0ff", "#ffffff", RingPattern.Stripes),
        ("#7bd36b", "#f4ff8a", RingPattern.Dots),
        ("#b18cff", "#ffffff", RingPattern.Bands),
        ("#ff8c1a", "#3a2a1a", RingPattern.Dots),
        ("#6ee7d8", "#ff4f6d", RingPattern.Bands),
        ("#222838", "#ffd23f", RingPattern.Stripes),
    };

    internal enum RingPattern { Stripes, Dots, Duck, Glaze, Bands }

    /// <summary>The pattern ring <paramref name="id"/> wears, so its shop picture shows the same ring.</summary>
    internal static RingPattern PatternOf(int id) => s_rings[((id % s_rings.Length) + s_rings.Length) % s_rings.Length].Kind;

    /// <summary>Gives every outfit record without a model the template for its id.</summary>
    public static void AttachTo(SkinOutfit[] skins, BuoyOutfit[] buoys)
    {
        var materials = SkinMaterials();
        // A record that already has a prefab keeps it. The templates built here share one material
        // array, so changing a material in it affects each of them that uses it.
        foreach (var skin in skins) skin.prefab ??= Character(skin.id, materials);
        foreach (var buoy in buoys) buoy.prefab ??= Ring(buoy.id);
    }

    public static Material[] SkinMaterials()
    {
        var list = new Material[s_skinColours.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Make("skin " + i, s_skinColours[i], 0.35f);
        return list;
    }

    /// <summary>The character template dressed for <paramref name="id"/> (the loader sets the look again when shown).</summary>
    public static SceneObject Character(int id, Material[] materials)
    {
        var root = SceneObject.CreateTemplate("Character " + id);
        root.AddComponent<Animator>();
        var look = root.AddComponent<LoadSkin>();
        look.materials = materials;
        look.id = id;

        var pivot = new SceneObject("Pivot", root.Transform);
        var motion = root.AddComponent<CharacterMotion>();
        motion.pivot = pivot.Transform;

        var bodyMesh = new MeshBuilder();
        bodyMesh.AddSphere(0, new Vector3(0, 0.2f, 0), 1f, 14, 10);
        // An id outside the array takes the nearest end, so 20 gets material 14 and -1 gets 0,
        // whereas ring ids wrap. An empty array makes Clamp throw. The unit sphere is squashed
        // about its own centre, giving a torso from y 0.03 to 0.37.
        var body = Renderer("Body", pivot, Squash(bodyMesh.Build("character torso"), new Vector3(0.15f, 0.17f, 0.13f), new Vector3(0, 0.2f, 0)), materials[Math.Clamp(id, 0, materials.Length - 1)]);
        look.body = body;

        // Face, eyes and hair are children of this object, so they turn with it. The head's radius
        // of 0.17 puts its underside at y 0.30, sunk 0.07 into the torso so that no gap shows.
        var head = new SceneObject("Head", pivot.Transform) { Transform = { LocalPosition = new Vector3(0, 0.47f, 0) } };
        motion.head = head.Transform;
        var headMesh = new MeshBuilder();
        headMesh.AddSphere(0, Vector3.Zero, 0.17f, 16, 12);
        Renderer("Face", head, headMesh.Build("character head"), Make("skin tone", "#ffd9b8", 0.3f));
        var eyes = new MeshBuilder();
        // The face looks along +Z. Each eye's centre lies about 0.167 from the head's centre, just
        // inside the 0.17 surface, so roughly half of the ball shows.
        eyes.AddSphere(0, new Vector3(-0.06f, 0.02f, 0.155f), 0.028f, 8, 6);
        eyes.AddSphere(0, new Vector3(0.06f, 0.02f, 0.155f), 0.028f, 8, 6);
        Renderer("Eyes", head, eyes.Build("character eyes"), Make("eyes", "#1d1d2b", 0.8f));
        var cheeks = new MeshBuilder();
        cheeks.AddSphere(0, new Vector3(-0.1f, -0.04f, 0.13f), 0.025f, 8, 6);
        cheeks.AddSphere(0, new Vector3(0.1f, -0.04f, 0.13f), 0.025f, 8, 6);
        Renderer("Cheeks", head, cheeks.Build("character cheeks"), Make("cheeks", "#ff9aa2", 0.2f));

        // Arms rest on the ring; the motion swings them.
        var skinTone = Make("arm tone", "#ffd9b8", 0.3f);
        // Visits -1 for the left and 1 for the right; multiplying x by side mirrors the same arm.
        for (int side = -1; side <= 1; side += 2)
        {
            // The origin sits at the shoulder and the mesh is offset from it, so rotating this
            // object swings the arm instead of spinning it about its middle.
            var arm = new SceneObject(side < 0 ? "ArmLeft" : "ArmRight", pivot.Transform) { Transform = { LocalPosition = new Vector3(side * 0.14f, 0.27f, 0) } };
            var m = new MeshBuilder();
            m.AddCylinder(0, new Vector3(side * 0.06f, -0.05f, 0.02f), new Vector3(side * 1f, -0.8f, 0.2f), 0.04f, 0.16f, 8);
            m.AddSphere(0, new Vector3(side * 0.13f, -0.11f, 0.04f), 0.05f, 8, 6);
            Renderer("Arm", arm, m.Build("character arm"), skinTone);
            if (side < 0) motion.leftArm = arm.Transform; else motion.rightArm = arm.Transform;
        }

        // Accessories: each shown by the skin loader, with its own colour unless the skin's material replaces it.
        look.jokerHair = Accessory("JokerHair", head, b =>
        {
            b.AddSphere(0, new Vector3(0, 0.07f, -0.02f), 0.175f, 14, 8);
            b.AddCylinder(0, new Vector3(0, 0.16f, 0.08f), new Vector3(0, 0.3f, 1f), 0.05f, 0.12f, 8);
        }, "#4fae4f", top: 0.5f);
        // A radius of 0.158 is just wider than the torso's 0.15, which keeps the cloth outside the
        // body.
        look.shirt = Accessory("Shirt", pivot, b => b.AddCylinder(0, new Vector3(0, 0.22f, 0), Vector3.UnitY, 0.158f, 0.16f, 16), "#ffffff");
        look.narutoHair = Accessory("NarutoHair", head, b => Spikes(b, 9, 0.16f, 0.11f, 0.05f, 0.55f), "#ffd21f");
        look.gokuHair = Accessory("GokuHair", head, b => Spikes(b, 7, 0.15f, 0.2f, 0.06f, 0.35f), "#1b1b24");
        look.kakashiHair = Accessory("KakashiHair", head, b => Spikes(b, 6, 0.14f, 0.16f, 0.05f, 0.9f, lean: 0.5f), "#dfe3ea");
        look.boyHair = Accessory("BoyHair", head, b => b.AddSphere(0, new Vector3(0, 0.05f, -0.02f), 0.18f, 14, 8), "#6b4226", top: 0.45f);
        look.girlHair = Accessory("GirlHair", head, b =>
        {
            b.AddSphere(0, new Vector3(0, 0.04f, -0.03f), 0.185f, 14, 10);
            b.AddSphere(0, new Vector3(0, -0.08f, -0.16f), 0.09f, 10, 8);
        }, "#8b4a2b", top: 0.62f);
        look.girlHeadphone = Accessory("GirlHeadphone", head, b => Headphones(b, 0.19f), "#ff6fb5");
        look.boyHeadphone = Accessory("BoyHeadphone", head, b => Headphones(b, 0.19f), "#2f3e57");
        look.tail = Accessory("Tail", pivot, b =>
        {
            b.AddCylinder(0, new Vector3(0, 0.14f, -0.18f), new Vector3(0, 0.6f, -1f), 0.035f, 0.16f, 8);
            b.AddSphere(0, new Vector3(0, 0.2f, -0.25f), 0.05f, 8, 6);
        }, "#ff8c1a");
        // Everything must be hidden before Dress runs, or the look it switches on would be hidden
        // again. A new accessory has to join this list, or it would show on every character.
        foreach (var accessory in new[] { look.narutoHair, look.gokuHair, look.kakashiHair, look.boyHair, look.girlHair, look.girlHeadphone, look.boyHeadphone, look.tail, look.jokerHair, look.shirt })
            accessory!.SceneObject.SetActive(false);
        Dress(look, id);
        return root;
    }

    /// <summary>Shows the template's own look for <paramref name="id"/> (the loader's rule, applied once to the template).</summary>
    private static void Dress(LoadSkin look, int id)
    {
        void On(MeshRenderer? r) => r?.SceneObject.SetActive(true);
        // Ids without a case, such as 6 and 11, show the plain body with no accessory.
        switch (id)
        {
            case 0 or 8: On(look.jokerHair); On(look.shirt); break;
            case 1: On(look.narutoHair); break;
            case 2: On(look.jokerHair); break;
            case 3: On(look.gokuHair); break;
            case 4 or 12 or 14: On(look.boyHair); break;
            case 5 or 7: On(look.girlHair); break;
            case 9: On(look.girlHair); On(look.tail); On(look.girlHeadphone); break;
            case 10: On(look.jokerHair); On(look.tail); On(look.boyHeadphone); break;
            case 13: On(look.kakashiHair); break;
        }
    }

    /// <summary>A swim ring with its pattern, lying flat on the surface at the origin.</summary>
    public static SceneObject Ring(int id)
    {
        // The second remainder handles negative ids, which C#'s % would leave negative: with ten
        // rings, -1 gives 9 and 12 gives 2. PatternOf uses the same formula and must stay in step.
        var (main, pattern, kind) = s_rings[((id % s_rings.Length) + s_rings.Length) % s_rings.Length];
        var root = SceneObject.CreateTemplate("Ring " + id);
        root.AddComponent<Animator>();
        var pivot = new SceneObject("Pivot", root.Transform);
        root.AddComponent<RingMotion>().pivot = pivot.Transform;

        const int segments = 24, sides = 10;
        var b = new MeshBuilder(2);
        // Raised by the tube radius, so the ring's underside rests at y 0 and its top is at 0.22.
        var centre = new Vector3(0, RingTube, 0);
        int first = b.VertexCount;
        // Both loops run one step past the last face, repeating the seam vertices so texture
        // coordinates reach 1 instead of jumping back to 0. That makes 25 columns of 11 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = MathF.Tau * j / sides;
                var n = radial * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.AddVertex(centre + radial * RingRadius + n * RingTube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // j counts round the tube from the outer edge over the top: 0 starts outside, 5 is
                // the inner edge. This covers faces 1 to 4; Glaze adds face 0, so the whole upper
                // half is coated.
                bool top = j >= 1 && j <= sides / 2 - 1;
                // Picks the submesh, and so the colour, of each face. Stripes alternate every two
                // segments, giving six of each colour; Bands colour two segments in every six,
                // giving four bands. Dots and Duck leave the tube plain.
                int sub = kind switch
                {
                    RingPattern.Stripes => (i / 2) % 2,
                    RingPattern.Bands => i % 6 < 2 ? 1 : 0,
                    RingPattern.Glaze => top || j == 0 ? 1 : 0,
                    _ => 0,
                };
                // Vertices were added column by column, so the next segment is one row of 11
                // further on: i = 2, j = 3 gives first + 25 and first + 36.
                int v0 = first + i * row + j, v1 = v0 + row;
                // This corner order makes the faces point out of the tube, in agreement with the
                // vertex normals; reversing it would turn them inwards.
                b.AddQuad(sub, v0, v0 + 1, v1 + 1, v1);
            }
        if (kind == RingPattern.Dots)
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / 12;
                // Angle in radians above the outer edge, so the dots zigzag between about 43 and
                // 14 degrees.
                float lift = i % 2 == 0 ? 0.75f : 0.25f;
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = radial * MathF.Cos(lift) + Vector3.UnitY * MathF.Sin(lift);
                b.AddSphere(1, centre + radial * RingRadius + n * RingTube, 0.028f, 6, 4);
            }
        if (kind == RingPattern.Glaze)
            for (int i = 0; i < 16; i++)
            {
                float a = MathF.Tau * i / 16 + 0.2f;
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                // The sprinkles sit in three circles of radius 0.26, 0.30 and 0.34, just above the
                // tube's top. They use submesh 0, the main colour, to stand out from the glaze.
                var p = centre + radial * (RingRadius + (i % 3 - 1) * 0.04f) + Vector3.UnitY * RingTube * 1.02f;
                b.AddBox(0, p, new Vector3(0.045f, 0.015f, 0.015f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.3f));
            }
        var renderer = new SceneObject("Ring", pivot.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("swim ring " + id);
        renderer.Materials = new[] { Make("ring", main, 0.75f), Make("ring pattern", pattern, 0.75f) };

        if (kind == RingPattern.Duck)
        {
            // Parented to the pivot so the head bobs and tilts with the ring; z 0.32 places it at
            // the front.
            var duck = new SceneObject("DuckHead", pivot.Transform) { Transform = { LocalPosition = new Vector3(0, RingTube, RingRadius + 0.02f) } };
            var head = new MeshBuilder(2);
            head.AddCylinder(0, new Vector3(0, 0.08f, 0), Vector3.UnitY, 0.05f, 0.14f, 10);
            head.AddSphere(0, new Vector3(0, 0.2f, 0.02f), 0.085f, 10, 8);
            head.AddBox(1, new Vector3(0, 0.19f, 0.11f), new Vector3(0.08f, 0.03f, 0.07f));
            var r = duck.AddComponent<MeshRenderer>();
            r.Mesh = head.Build("duck head");
            r.Materials = new[] { Make("duck", main, 0.6f), Make("beak", pattern, 0.6f) };
        }
        return root;
    }

    private static void Spikes(MeshBuilder b, int count, float radius, float length, float thickness, float spread, float lean = 0f)
    {
        b.AddSphere(0, new Vector3(0, 0.05f, -0.02f), 0.172f, 12, 8);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            // The upward part is fixed at 1, so a larger spread lays the spikes flatter. Lean
            // pushes them all towards +X, and the -0.3 sweeps them back from the face.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread + lean, 1f, MathF.Sin(a) * spread - 0.3f));
            b.AddCylinder(0, new Vector3(0, 0.05f, -0.02f) + dir * (radius + length * 0.35f), dir, thickness, length, 6);
        }
    }

    private static void Headphones(MeshBuilder b, float r)
    {
        // The torus faces along Z, so the band runs over the head from ear to ear; r must exceed
        // the head's 0.17 to stay visible.
        b.AddTorus(0, new Vector3(0, 0.02f, 0), Vector3.UnitZ, r, 0.018f, 20, 6);
        b.AddCylinder(0, new Vector3(-r, -0.01f, 0), Vector3.UnitX, 0.06f, 0.05f, 12);
        b.AddCylinder(0, new Vector3(r, -0.01f, 0), Vector3.UnitX, 0.06f, 0.05f, 12);
    }

    /// <summary>
    /// Lets shape fill an empty builder, then wraps the mesh in a renderer of its own so it can be
    /// toggled alone. A top of 0 skips the cut; otherwise it is the share of the head's height left
    /// above the line, so 0.5 cuts at y 0 and 0.62 at about -0.04.
    /// </summary>
    private static MeshRenderer Accessory(string name, SceneObject parent, Action<MeshBuilder> shape, string colour, float top = 0f)
    {
        var b = new MeshBuilder();
        shape(b);
        var mesh = b.Build(name);
        // Hair caps keep only the part above a cut, so the face stays clear.
        if (top > 0) mesh = CutBelow(mesh, -0.17f + 0.34f * (1f - top));
        return Renderer(name, parent, mesh, Make(name, colour, 0.45f));
    }

    private static MeshRenderer Renderer(string name, SceneObject parent, Mesh mesh, Material material)
    {
        var r = new SceneObject(name, parent.Transform).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>Scales a unit mesh about <paramref name="centre"/> into an ellipsoid.</summary>
    private static Mesh Squash(Mesh mesh, Vector3 radii, Vector3 centre)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = centre + (p[i] - centre) * radii;
            // Normals are divided by the radii, not multiplied, to stay perpendicular to the
            // stretched surface. No radius may be zero.
            n[i] = Vector3.Normalize(n[i] / radii);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Drops the triangles whose every corner lies below <paramref name="y"/> (in front of the face).</summary>
    private static Mesh CutBelow(Mesh mesh, float y)
    {
        var p = mesh.Positions;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var tris = mesh.SubMeshes[s];
            var kept = new List<int>(tris.Length);
            for (int t = 0; t < tris.Length; t += 3)
            {
                var a = p[tris[t]]; var b = p[tris[t + 1]]; var c = p[tris[t + 2]];
                // The test uses the average of the three corners, so a triangle that straddles the
                // line goes or stays as a whole. With y at 0, an average height of -0.05 is
                // dropped at z 0.1 but kept at z -0.1.
                float z = (a.Z + b.Z + c.Z) / 3f, h = (a.Y + b.Y + c.Y) / 3f;
                // Keep the back of the head covered; cut only the front below the line.
                if (h < y && z > -0.02f) continue;
                kept.Add(tris[t]); kept.Add(tris[t + 1]); kept.Add(tris[t + 2]);
            }
            // Only the index list shrinks; the vertices stay, so other indices remain valid.
            mesh.SubMeshes[s] = kept.ToArray();
        }
        mesh.MarkChanged();
        return mesh;
    }

    internal static Material Make(string name, string hex, float gloss) => new()
    {
        Name = name,
        Color = Color.FromHex(hex),
        Gloss = gloss,
    };
}
