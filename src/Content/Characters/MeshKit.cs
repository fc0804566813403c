/*
 * Gathers solids into shared vertex and index lists through chained calls, which Build ends by
 * copying the lists into a mesh with one submesh. A part notes the vertex count before it adds
 * anything, because its indices count from there. Ellipsoid, Tube and Torus lay down rows of
 * vertices for Grid to join, Tube closes its ends with Cap, and Box writes its own triangles.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Characters;

/// <summary>
/// Collects simple solids (ellipsoids, cylinders, cones, tori, boxes) into one mesh, each part with its
/// own transform and texture coordinate, so one material (an atlas of colour bands) colours them all.
/// Triangles turn counter-clockwise about their outward normals.
/// </summary>
internal sealed class MeshKit
{
    /// <summary>
    /// Entry i of positions, normals and texture coordinates describes one vertex, so a part must
    /// add to all three together or later parts are shifted.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>An ellipsoid of radii <paramref name="radii"/> at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshKit Ellipsoid(Vector3 centre, Vector3 radii, Vector2 uv, Quaternion? rotation = null, int rings = 10, int segments = 14, float uvSpan = 0, float coverage = 1f)
    {
        var q = rotation ?? Quaternion.Identity;
        int start = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            // Coverage below 1 leaves the bottom open: 0.5 is the upper half (a dome).
            float phi = MathF.PI * coverage * r / rings; // 0 at the top
            // The extra column lies on the first in space but has its own texture coordinate, so a
            // span ends without wrapping back.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = unit * radii;
                // Dividing by the radii keeps the normal perpendicular on a stretched shape: for
                // radii (2, 1, 1), (0.71, 0.71, 0) becomes about (0.45, 0.89, 0). The floor avoids
                // dividing by a zero radius.
                var n = Vector3.Normalize(unit / Vector3.Max(radii, new Vector3(1e-4f)));
                _positions.Add(centre + Vector3.Transform(p, q));
                _normals.Add(Vector3.Transform(n, q));
                _uvs.Add(uv + new Vector2(uvSpan * s / segments, uvSpan * r / rings));
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>A tube from <paramref name="a"/> to <paramref name="b"/> whose radius goes from <paramref name="ra"/> to <paramref name="rb"/>, capped.</summary>
    public MeshKit Tube(Vector3 a, Vector3 b, float ra, float rb, Vector2 uv, int segments = 14)
    {
        var axis = b - a;
        float length = axis.Length();
        // Ends that nearly meet give no direction, so nothing is added.
        if (length < 1e-5f) return this;
        var dir = axis / length;
        // A helper axis parallel to the tube would give a zero cross product, so a nearly upright
        // tube uses X.
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, dir));
        var up = Vector3.Cross(dir, side);
        int start = _positions.Count;
        // Tilts the side normals towards the narrow end: radius 1 to 0 over length 1 gives slope
        // 1, a lean of 45 degrees.
        float slope = (ra - rb) / length;
        for (int ring = 0; ring <= 1; ring++)
        {
            var c = ring == 0 ? a : b;
            float r = ring == 0 ? ra : rb;
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                var radial = side * MathF.Cos(t) + up * MathF.Sin(t);
                _positions.Add(c + radial * r);
                _normals.Add(Vector3.Normalize(radial + dir * slope));
                _uvs.Add(uv);
            }
        }
        Grid(start, 1, segments, flip: true);
        Cap(a, -dir, side, up, ra, uv, segments);
        if (rb > 1e-4f) Cap(b, dir, side, up, rb, uv, segments);
        return this;
    }

    /// <summary>A ring lying in the XZ plane (its hole along Y); texture u runs around it, v around the tube.</summary>
    public MeshKit Torus(Vector3 centre, float radius, float tube, Vector2 uvMin, Vector2 uvMax, int segments = 32, int sides = 14)
    {
        int start = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2 * MathF.PI * i / segments;
            var around = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2 * MathF.PI * j / sides;
                var normal = around * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                _positions.Add(centre + around * radius + normal * tube);
                _normals.Add(normal);
                _uvs.Add(new Vector2(MathUtil.Lerp(uvMin.X, uvMax.X, (float)i / segments), MathUtil.Lerp(uvMin.Y, uvMax.Y, (float)j / sides)));
            }
        }
        Grid(start, segments, sides, flip: true);
        return this;
    }

    /// <summary>
    /// Faces share no vertices, so each keeps a flat normal and the edges stay sharp: 24 vertices,
    /// 12 triangles. The half sizes apply before the rotation.
    /// </summary>
    public MeshKit Box(Vector3 centre, Vector3 half, Vector2 uv, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var n = axes[a] * sign;
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            // In cyclic order u × v points along the positive axis; the swap turns it round for
            // the negative face, keeping the winding outward.
            if (sign < 0) (u, v) = (v, u);
            int start = _positions.Count;
            for (int k = 0; k < 4; k++)
            {
                float su = k is 1 or 2 ? 1 : -1, sv = k >= 2 ? 1 : -1;
                var p = (n + u * su + v * sv) * half;
                _positions.Add(centre + Vector3.Transform(p, q));
                _normals.Add(Vector3.Transform(n, q));
                _uvs.Add(uv);
            }
            _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return this;
    }

    /// <summary>
    /// Closes a tube end with a fan. It lays the rim down again because the side's vertices carry
    /// side normals, which would shade the edge as rounded.
    /// </summary>
    private void Cap(Vector3 c, Vector3 normal, Vector3 side, Vector3 up, float r, Vector2 uv, int segments)
    {
        int centre = _positions.Count;
        _positions.Add(c);
        _normals.Add(normal);
        _uvs.Add(uv);
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            _positions.Add(c + (side * MathF.Cos(t) + up * MathF.Sin(t)) * r);
            _normals.Add(normal);
            _uvs.Add(uv);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = centre + 1 + s, b = centre + 2 + s;
            // Counter-clockwise seen from outside the cap.
            var cross = Vector3.Cross(_positions[a] - c, _positions[b] - c);
            // Both ends come with the same side and up, so the outward order differs between them.
            if (Vector3.Dot(cross, normal) >= 0) _indices.AddRange([centre, a, b]);
            else _indices.AddRange([centre, b, a]);
        }
    }

    /// <summary>
    /// Needs (rows + 1) × (columns + 1) vertices laid row by row from start. With 14 columns the
    /// stride is 15, so from start 0 the cell at row 1, column 2 joins 17, 18, 32 and 33. Flip
    /// suits rows and columns that run the other way about the outward normal.
    /// </summary>
    private void Grid(int start, int rows, int columns, bool flip = false)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        for (int s = 0; s < columns; s++)
        {
            int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
            if (!flip) _indices.AddRange([a, c, b, b, c, d]);
            else _indices.AddRange([a, b, c, b, d, c]);
        }
    }

    /// <summary>
    /// The lists are not cleared, so a second call gives the earlier parts plus those added since.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
        };
        mesh.SubMeshes.Add(_indices.ToArray());
        return mesh;
    }
}
