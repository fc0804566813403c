/*
 * Builds meshes in code from boxes, cylinders, tori and spheres. Each shape method appends its
 * vertices through AddVertex, then joins them by index, through AddQuad and AddTriangle, into the
 * chosen sub-mesh. Vertices share one numbering across shapes and sub-meshes, so a shape counts
 * from where its own block starts. Shapes pile up until Build copies them into a Mesh; nothing
 * clears the builder, so a separate mesh needs a new one.
 */
using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>Collects vertices and per-sub-mesh triangles, then makes a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Index i in these three lists describes vertex i, so they must only grow together, in
    /// AddVertex.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<List<int>> _subMeshes = new();

    /// <summary>
    /// The sub-mesh count is fixed here; AddTriangle throws on an index outside 0 to subMeshes - 1.
    /// </summary>
    public MeshBuilder(int subMeshes = 1)
    {
        for (int i = 0; i < subMeshes; i++) _subMeshes.Add(new List<int>());
    }

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Equal positions are not merged, so one point can carry several normals or UVs.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var list = _subMeshes[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Two triangles over a quad given counter-clockwise as seen from its front.</summary>
    public void AddQuad(int subMesh, int a, int b, int c, int d)
    {
        AddTriangle(subMesh, a, b, c);
        AddTriangle(subMesh, a, c, d);
    }

    /// <summary>An axis-aligned box in this builder's space, with flat faces.</summary>
    public void AddBox(int subMesh, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        // The rotation turns the box about its own center, which stays where it is.
        var rot = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product is zero and the face collapses.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Component-wise products pick the half size along each direction: for size (2, 4, 6)
            // and n = +X, c is (1, 0, 0), hu (0, 2, 0) and hv (0, 0, 3).
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            var nn = Vector3.Transform(n, rot);
            // Four fresh corners per face, 24 in all, keep normals from being shared across edges.
            int a = AddVertex(center + Vector3.Transform(c - hu - hv, rot), nn, new Vector2(0, 0));
            int b = AddVertex(center + Vector3.Transform(c + hu - hv, rot), nn, new Vector2(1, 0));
            int cc = AddVertex(center + Vector3.Transform(c + hu + hv, rot), nn, new Vector2(1, 1));
            int d = AddVertex(center + Vector3.Transform(c - hu + hv, rot), nn, new Vector2(0, 1));
            AddQuad(subMesh, a, d, cc, b);
        }
    }

    /// <summary>A closed cylinder along <paramref name="axis"/> through <paramref name="center"/>.</summary>
    public void AddCylinder(int subMesh, Vector3 center, Vector3 axis, float radius, float length, int segments = 12)
    {
        var ax = Vector3.Normalize(axis);
        // The helper axis switches to X when ax is nearly vertical, where a cross product with Y
        // would shrink towards zero and could not be normalized.
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, ax));
        var v = Vector3.Cross(ax, u);
        var top = center + ax * (length * 0.5f);
        var bottom = center - ax * (length * 0.5f);
        int topCentre = AddVertex(top, ax, new Vector2(0.5f, 0.5f));
        int bottomCentre = AddVertex(bottom, -ax, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        // The extra step repeats the first angle with U = 1, so the texture closes without running
        // backwards over the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            // Four vertices per step: side top, side bottom, top cap, bottom cap. Rim points are
            // doubled because side and cap need different normals.
            AddVertex(top + dir * radius, dir, new Vector2((float)i / segments, 1));
            AddVertex(bottom + dir * radius, dir, new Vector2((float)i / segments, 0));
            AddVertex(top + dir * radius, ax, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            AddVertex(bottom + dir * radius, -ax, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int s = first + i * 4, n = s + 4;
            AddQuad(subMesh, s + 1, n + 1, n, s);
            AddTriangle(subMesh, topCentre, s + 2, n + 2);
            AddTriangle(subMesh, bottomCentre, n + 3, s + 3);
        }
    }

    /// <summary>A torus around <paramref name="axis"/> (a swim ring, a key's bow).</summary>
    public void AddTorus(int subMesh, Vector3 center, Vector3 axis, float radius, float tube, int segments = 16, int sides = 8)
    {
        var ax = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, ax));
        var v = Vector3.Cross(ax, u);
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                // The normal circles the tube: b = 0 points away from the axis, a quarter turn
                // later along it.
                var n = radial * MathF.Cos(b) + ax * MathF.Sin(b);
                AddVertex(center + radial * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // With 8 sides a row holds 9 vertices, so i = 1, j = 2 gives a = first + 11 and b
                // = first + 20.
                int a = first + i * row + j, b = a + row;
                AddQuad(subMesh, a, a + 1, b + 1, b);
            }
    }

    /// <summary>A sphere (a rider's head, a cannon ball).</summary>
    public void AddSphere(int subMesh, Vector3 center, float radius, int segments = 12, int rings = 8)
    {
        int first = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                // phi runs from the +Y pole (r = 0) to the -Y pole (r = rings).
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + row;
                // At each pole a whole row shares one position, so one triangle of each quad there
                // has no area.
                AddQuad(subMesh, a, b, b + 1, a + 1);
            }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
        };
        // Empty sub-meshes are kept too, so the indices used while building still hold in the
        // mesh.
        foreach (var s in _subMeshes) mesh.SubMeshes.Add(s.ToArray());
        return mesh;
    }
}
