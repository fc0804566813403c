using System.Numerics;
using Floatline.Platform.Rendering;
using Raylib_cs;
using Mesh = Floatline.Platform.Rendering.Mesh;

namespace Floatline.Desktop;

/// <summary>
/// One <see cref="Mesh"/> on the GPU: a vertex array with position, uv, normal and colour buffers and
/// one index range per sub-mesh. Raylib draws 16-bit indices, so a mesh with more vertices than that
/// is expanded into plain triangle lists instead.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint[] _buffers = new uint[4];
    private uint _elements;

    private GpuMesh() { }

    public uint VertexArray { get; private set; }
    public bool Indexed { get; private set; }
    /// <summary>First index (or vertex) and count of each sub-mesh.</summary>
    public (int Offset, int Count)[] Ranges { get; private set; } = Array.Empty<(int, int)>();
    public int Version { get; private set; }
    /// <summary>Centre of the mesh's box (its sphere's centre too) and half the box's size along each axis.</summary>
    public Vector3 BoundsCentre { get; private set; }
    public Vector3 BoundsExtent { get; private set; }
    public float BoundsRadius { get; private set; }
    /// <summary>
    /// True when the mesh's triangles turn counter-clockwise (by the right-hand rule) around their
    /// normals; seen through the mirrored view those are GL back faces, so GL front faces get culled.
    /// </summary>
    public bool CullGlFront { get; private set; } = true;
    public int TriangleCount { get; private set; }
    public int LastUsedFrame { get; set; }

    public static GpuMesh Upload(Mesh mesh)
    {
        var gpu = new GpuMesh();
        gpu.Fill(mesh);
        return gpu;
    }

    private void Fill(Mesh mesh)
    {
        Version = mesh.Version;
        var positions = mesh.Positions;
        int n = positions.Length;
        var normals = mesh.Normals.Length == n ? mesh.Normals : ComputeNormals(mesh);
        var uvs = mesh.Uvs.Length == n ? mesh.Uvs : new Vector2[n];
        var colors = ToBytes(mesh.Colors, n);
        ComputeBounds(positions);
        CullGlFront = WindingAlongNormals(mesh, normals);

        int subCount = mesh.SubMeshes.Count;
        Ranges = new (int, int)[subCount];
        TriangleCount = mesh.TriangleCount;
        Indexed = n <= ushort.MaxValue;
        if (Indexed)
        {
            int total = 0;
            foreach (var s in mesh.SubMeshes) total += s.Length;
            var indices = new ushort[total];
            int at = 0;
            for (int i = 0; i < subCount; i++)
            {
                var s = mesh.SubMeshes[i];
                Ranges[i] = (at, s.Length);
                for (int k = 0; k < s.Length; k++) indices[at++] = (ushort)CheckIndex(s[k], n, mesh);
            }
            UploadArrays(positions, uvs, normals, colors, indices);
        }
        else
        {
            int total = 0;
            foreach (var s in mesh.SubMeshes) total += s.Length;
            var p = new Vector3[total];
            var t = new Vector2[total];
            var nn = new Vector3[total];
            var c = new byte[total * 4];
            int at = 0;
            for (int i = 0; i < subCount; i++)
            {
                var s = mesh.SubMeshes[i];
                Ranges[i] = (at, s.Length);
                foreach (int raw in s)
                {
                    int k = CheckIndex(raw, n, mesh);
                    p[at] = positions[k];
                    t[at] = uvs[k];
                    nn[at] = normals[k];
                    c[at * 4] = colors[k * 4];
                    c[at * 4 + 1] = colors[k * 4 + 1];
                    c[at * 4 + 2] = colors[k * 4 + 2];
                    c[at * 4 + 3] = colors[k * 4 + 3];
                    at++;
                }
            }
            UploadArrays(p, t, nn, c, null);
        }
    }

    private static int CheckIndex(int index, int vertexCount, Mesh mesh) =>
        (uint)index < (uint)vertexCount ? index
            : throw new InvalidOperationException($"Mesh '{mesh.Name}' has index {index} but only {vertexCount} vertices.");

    private void UploadArrays(Vector3[] positions, Vector2[] uvs, Vector3[] normals, byte[] colors, ushort[]? indices)
    {
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (Vector3* p = positions) _buffers[0] = Attribute(0, p, positions.Length * 12, 3, GlFloat, false);
        fixed (Vector2* t = uvs) _buffers[1] = Attribute(1, t, uvs.Length * 8, 2, GlFloat, false);
        fixed (Vector3* nn = normals) _buffers[2] = Attribute(2, nn, normals.Length * 12, 3, GlFloat, false);
        fixed (byte* c = colors) _buffers[3] = Attribute(3, c, colors.Length, 4, GlUnsignedByte, true);
        if (indices is not null)
            fixed (ushort* i = indices) _elements = Rlgl.LoadVertexBufferElement(i, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    private static uint Attribute(uint location, void* data, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, Math.Max(bytes, 1), false);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>Draws sub-mesh <paramref name="index"/> with whatever shader and state are bound.</summary>
    public void DrawRange(int index)
    {
        var (offset, count) = Ranges[index];
        if (count == 0) return;
        Rlgl.EnableVertexArray(VertexArray);
        if (Indexed) Rlgl.DrawVertexArrayElements(offset, count, null);
        else Rlgl.DrawVertexArray(offset, count);
    }

    private void ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) { BoundsCentre = BoundsExtent = Vector3.Zero; BoundsRadius = 0; return; }
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) / 2;
        float r2 = 0;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        BoundsCentre = centre;
        BoundsExtent = (max - min) / 2;
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>
    /// Content may wind its triangles either way; the vertex normals say which side is the outside.
    /// A majority vote decides, so a mesh is never drawn inside out.
    /// </summary>
    private static bool WindingAlongNormals(Mesh mesh, Vector3[] normals)
    {
        var p = mesh.Positions;
        double vote = 0;
        foreach (var s in mesh.SubMeshes)
            for (int k = 0; k + 2 < s.Length; k += 3)
            {
                int a = s[k], b = s[k + 1], c = s[k + 2];
                if ((uint)a >= (uint)p.Length || (uint)b >= (uint)p.Length || (uint)c >= (uint)p.Length) continue;
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                vote += Math.Sign(Vector3.Dot(face, normals[a] + normals[b] + normals[c]));
            }
        return vote >= 0;
    }

    private static Vector3[] ComputeNormals(Mesh mesh)
    {
        var p = mesh.Positions;
        var normals = new Vector3[p.Length];
        foreach (var s in mesh.SubMeshes)
            for (int k = 0; k + 2 < s.Length; k += 3)
            {
                int a = s[k], b = s[k + 1], c = s[k + 2];
                if ((uint)a >= (uint)p.Length || (uint)b >= (uint)p.Length || (uint)c >= (uint)p.Length) continue;
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                normals[a] += face; normals[b] += face; normals[c] += face;
            }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static byte[] ToBytes(Platform.Color[]? colors, int n)
    {
        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            var c = colors is not null && i < colors.Length ? colors[i] : Platform.Color.White;
            bytes[i * 4] = ColorBytes.ToByte(c.R);
            bytes[i * 4 + 1] = ColorBytes.ToByte(c.G);
            bytes[i * 4 + 2] = ColorBytes.ToByte(c.B);
            bytes[i * 4 + 3] = ColorBytes.ToByte(c.A);
        }
        return bytes;
    }

    public void Dispose()
    {
        if (VertexArray == 0) return;
        foreach (var b in _buffers) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        if (_elements != 0) Rlgl.UnloadVertexBuffer(_elements);
        Rlgl.UnloadVertexArray(VertexArray);
        VertexArray = 0;
    }
}
