/*
 * Builds box, sphere and chequered plane meshes in memory, each centred on the origin. The
 * builders share no state: each fills its own vertex lists, copies them into arrays on a new Mesh
 * and adds the triangle indices as one submesh. Indices refer to vertices by their place in those
 * lists, so the order of appending and the index arithmetic must change together.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.RenderBench;

/// <summary>Simple meshes for the test scene; triangles turn counter-clockwise around their outward normals.</summary>
internal static class Shapes
{
    /// <summary>
    /// Gives each face its own four vertices, 24 in all with 36 indices, because a corner shared by
    /// three faces would need three different normals.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            int b = p.Count;
            // Vector products are per component, so only the normal's axis survives: with size
            // (2.5, 2.5, 0.1) the +Z face lies at z = 0.05.
            var c = normal * h;
            var du = u * h;
            var dv = v * h;
            p.Add(c - du - dv); p.Add(c + du - dv); p.Add(c + du + dv); p.Add(c - du + dv);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // u × v = normal, so (0,1,2) turns counter-clockwise around the normal.
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // Each u, v pair is chosen for its cross product, as in -Z × Y = X; swapping the two would
        // turn that face over.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh { Name = name, Positions = p.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray() };
        mesh.SubMeshes.Add(idx.ToArray());
        return mesh;
    }

    public static Mesh Sphere(float radius, int rings = 24, int segments = 32, bool reverseWinding = false)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The inclusive end repeats the first column's positions at the seam, so u runs on to
            // 1 there instead of falling back to 0 across the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(d * radius); n.Add(d); uv.Add(new(s / (float)segments, 1 - r / (float)rings));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // With 32 segments a row holds 33 vertices, so r = 1, s = 0 gives a = 33, b = 66,
                // c = 67, d = 34.
                int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
                // Swapping the last two indices flips the triangle's facing only; the stored
                // normals still point outward.
                if (reverseWinding) idx.AddRange(new[] { a, c, b, a, d, c });
                else idx.AddRange(new[] { a, b, c, a, c, d });
            }
        var mesh = new Mesh { Name = "sphere", Positions = p.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray() };
        mesh.SubMeshes.Add(idx.ToArray());
        return mesh;
    }

    /// <summary>
    /// Cells share no vertices, since a shared corner could hold only one of the two colours. That
    /// costs 4 × cells² vertices: 6,400 for 40 cells, 67,600 for 130.
    /// </summary>
    public static Mesh Plane(float size, int cells, Color a, Color b)
    {
        var p = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        float step = size / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int k = p.Count;
                float x = -size / 2 + i * step, z = -size / 2 + j * step;
                p.Add(new(x, 0, z)); p.Add(new(x, 0, z + step)); p.Add(new(x + step, 0, z + step)); p.Add(new(x + step, 0, z));
                var col = (i + j) % 2 == 0 ? a : b;
                for (int q = 0; q < 4; q++) c.Add(col);
                idx.AddRange(new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
            }
        var mesh = new Mesh
        {
            Name = "plane",
            Positions = p.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, p.Count).ToArray(),
            Uvs = new Vector2[p.Count],
            Colors = c.ToArray(),
        };
        mesh.SubMeshes.Add(idx.ToArray());
        return mesh;
    }
}
