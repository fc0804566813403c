using System.Buffers;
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

    /// <summary>A record holding no buffers yet, with room for four sub-meshes, to be filled by <see cref="Upload"/>.</summary>
    public static GpuMesh Blank() => new() { Ranges = new (int, int)[4] };

    public uint VertexArray { get; private set; }
    public bool Indexed { get; private set; }
    /// <summary>First index (or vertex) and count of each sub-mesh; a record filled again may hold empty ones past them.</summary>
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

    /// <summary>Uploads <paramref name="mesh"/>, into <paramref name="released"/> (a record whose buffers were released) when given.</summary>
    public static GpuMesh Upload(Mesh mesh, GpuMesh? released = null)
    {
        if (released is { VertexArray: not 0 }) throw new ArgumentException("The record still holds its buffers.", nameof(released));
        var gpu = released ?? new GpuMesh();
        gpu.Fill(mesh);
        return gpu;
    }

    // The arrays made only to hand the driver its buffers (normals or uvs the mesh lacks, colour bytes,
    // 16-bit indices, expanded lists) are rented from the shared pools and given back once uploaded: filling
    // a released record then makes nothing new unless it needs room for more sub-meshes.
    private void Fill(Mesh mesh)
    {
        Version = mesh.Version;
        var positions = mesh.Positions;
        int n = positions.Length;
        var madeNormals = mesh.Normals.Length == n ? null : Rent<Vector3>(n);
        var madeUvs = mesh.Uvs.Length == n ? null : Rent<Vector2>(n);
        var colorBytes = Rent<byte>(n * 4);
        try
        {
            ReadOnlySpan<Vector3> normals = madeNormals is null ? mesh.Normals : ComputeNormals(mesh, madeNormals.AsSpan(0, n));
            ReadOnlySpan<Vector2> uvs = madeUvs is null ? mesh.Uvs : madeUvs.AsSpan(0, n);
            var colors = colorBytes.AsSpan(0, n * 4);
            ToBytes(mesh.Colors, colors);
            ComputeBounds(positions);
            CullGlFront = WindingAlongNormals(mesh, normals);

            int subCount = mesh.SubMeshes.Count;
            // A record filled again keeps a longer array (its extra ranges empty), so refills rarely make one.
            if (Ranges.Length < subCount) Ranges = new (int, int)[Math.Max(subCount, 4)];
            else Array.Clear(Ranges, subCount, Ranges.Length - subCount);
            TriangleCount = mesh.TriangleCount;
            Indexed = n <= ushort.MaxValue;
            int total = 0;
            foreach (var s in mesh.SubMeshes) total += s.Length;
            if (Indexed) UploadIndexed(mesh, positions, uvs, normals, colors, total);
            else UploadExpanded(mesh, positions, uvs, normals, colors, total);
        }
        finally
        {
            Return(madeNormals);
            Return(madeUvs);
            Return(colorBytes);
        }
    }

    private void UploadIndexed(Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, int total)
    {
        int n = positions.Length;
        var indices = Rent<ushort>(total);
        try
        {
            int at = 0;
            for (int i = 0; i < mesh.SubMeshes.Count; i++)
            {
                var s = mesh.SubMeshes[i];
                Ranges[i] = (at, s.Length);
                for (int k = 0; k < s.Length; k++) indices[at++] = (ushort)CheckIndex(s[k], n, mesh);
            }
            UploadArrays(positions, uvs, normals, colors, indices.AsSpan(0, total), indexed: true);
        }
        finally
        {
            Return(indices);
        }
    }

    private void UploadExpanded(Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, int total)
    {
        int n = positions.Length;
        var p = Rent<Vector3>(total);
        var t = Rent<Vector2>(total);
        var nn = Rent<Vector3>(total);
        var c = Rent<byte>(total * 4);
        try
        {
            int at = 0;
            for (int i = 0; i < mesh.SubMeshes.Count; i++)
            {
                var s = mesh.SubMeshes[i];
                Ranges[i] = (at, s.Length);
                foreach (int raw in s)
                {
                    int k = CheckIndex(raw, n, mesh);
                    p[at] = positions[k];
                    t[at] = uvs[k];
                    nn[at] = normals[k];
                    colors.Slice(k * 4, 4).CopyTo(c.AsSpan(at * 4, 4));
                    at++;
                }
            }
            UploadArrays(p.AsSpan(0, total), t.AsSpan(0, total), nn.AsSpan(0, total), c.AsSpan(0, total * 4), default, indexed: false);
        }
        finally
        {
            Return(p);
            Return(t);
            Return(nn);
            Return(c);
        }
    }

    /// <summary>A pooled array of at least <paramref name="length"/> items, the first <paramref name="length"/> cleared.</summary>
    private static T[] Rent<T>(int length)
    {
        var array = ArrayPool<T>.Shared.Rent(Math.Max(length, 1));
        Array.Clear(array, 0, length);
        return array;
    }

    private static void Return<T>(T[]? array)
    {
        if (array is not null) ArrayPool<T>.Shared.Return(array);
    }

    private static int CheckIndex(int index, int vertexCount, Mesh mesh) =>
        (uint)index < (uint)vertexCount ? index
            : throw new InvalidOperationException($"Mesh '{mesh.Name}' has index {index} but only {vertexCount} vertices.");

    private void UploadArrays(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices, bool indexed)
    {
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (Vector3* p = positions) _buffers[0] = Attribute(0, p, positions.Length * 12, 3, GlFloat, false);
        fixed (Vector2* t = uvs) _buffers[1] = Attribute(1, t, uvs.Length * 8, 2, GlFloat, false);
        fixed (Vector3* nn = normals) _buffers[2] = Attribute(2, nn, normals.Length * 12, 3, GlFloat, false);
        fixed (byte* c = colors) _buffers[3] = Attribute(3, c, colors.Length, 4, GlUnsignedByte, true);
        if (indexed)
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

    private void ComputeBounds(ReadOnlySpan<Vector3> positions)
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
    private static bool WindingAlongNormals(Mesh mesh, ReadOnlySpan<Vector3> normals)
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

    /// <summary>Smooth normals from the faces into <paramref name="normals"/> (cleared, one per vertex); returns it.</summary>
    private static Span<Vector3> ComputeNormals(Mesh mesh, Span<Vector3> normals)
    {
        var p = mesh.Positions;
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

    private static void ToBytes(Platform.Color[]? colors, Span<byte> bytes)
    {
        int n = bytes.Length / 4;
        for (int i = 0; i < n; i++)
        {
            var c = colors is not null && i < colors.Length ? colors[i] : Platform.Color.White;
            bytes[i * 4] = ColorBytes.ToByte(c.R);
            bytes[i * 4 + 1] = ColorBytes.ToByte(c.G);
            bytes[i * 4 + 2] = ColorBytes.ToByte(c.B);
            bytes[i * 4 + 3] = ColorBytes.ToByte(c.A);
        }
    }

    public void Dispose()
    {
        if (VertexArray == 0) return;
        foreach (var b in _buffers) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        if (_elements != 0) Rlgl.UnloadVertexBuffer(_elements);
        Rlgl.UnloadVertexArray(VertexArray);
        VertexArray = 0;
        Array.Clear(_buffers);
        _elements = 0;
    }
}
