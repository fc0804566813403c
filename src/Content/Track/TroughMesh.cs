using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>
/// The road surface along a centre line. The trough's cross-section is the arc the rider rides: radius
/// <see cref="SurfaceRadius"/> about a centre <see cref="CentreHeight"/> above the centre line, from −60°
/// to +60°, with a low rail at each edge. Sub-meshes take the theme's materials in order: 0 trough,
/// 1 stripes (every other band, so speed reads), 2 rails, 3 the open rings of a pipe's roof.
/// </summary>
public static class TroughMesh
{
    public const int TroughSub = 0, StripeSub = 1, RailSub = 2, PipeSub = 3, SubMeshCount = 4;

    /// <summary>The rider's arc (radius 1) plus the ring's thickness below the rider's origin.</summary>
    public const float SurfaceRadius = 1.1f;
    public const float CentreHeight = 0.94f;
    public const float EdgeAngle = 60f;
    private const int Across = 8;
    private const int PipeAcross = 10;
    private const float RailSize = 0.09f;

    public static Mesh Build(string name, CentreLine line, int from = 0, int to = -1, Vector3? shift = null)
    {
        var b = new MeshBuilder(SubMeshCount);
        if (to < 0) to = line.PointCount - 1;
        var offset = shift ?? Vector3.Zero;
        int start = -1;
        for (int i = from; i <= to; i++)
        {
            bool inRun = i < to && line.Sections[i] != SectionKind.Air;
            if (inRun && start < 0) start = i;
            if (!inRun && start >= 0)
            {
                AddTrough(b, line, start, i, offset);
                start = -1;
            }
        }
        return b.Build(name);
    }

    /// <summary>Trough and rails over points <paramref name="first"/>..<paramref name="last"/>.</summary>
    private static void AddTrough(MeshBuilder b, CentreLine line, int first, int last, Vector3 offset)
    {
        int rows = last - first + 1;
        int surfaceStart = b.VertexCount;
        float edge = EdgeAngle * MathF.PI / 180f;
        float along = 0;
        for (int i = first; i <= last; i++)
        {
            if (i > first) along += Vector3.Distance(line.Positions[i - 1], line.Positions[i]);
            var (c, right, up) = Frame(line, i, offset);
            for (int j = 0; j <= Across; j++)
            {
                float phi = -edge + 2 * edge * j / Across;
                var dir = right * MathF.Sin(phi) - up * MathF.Cos(phi);
                b.AddVertex(c + dir * SurfaceRadius, -dir, new Vector2((float)j / Across, along / 2.4f));
            }
        }
        int row = Across + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            int sub = (first + r) % 4 < 2 ? TroughSub : StripeSub;
            for (int j = 0; j < Across; j++)
            {
                int a = surfaceStart + r * row + j, n = a + row;
                b.AddQuad(sub, a, n, n + 1, a + 1);
            }
        }
        AddRail(b, line, first, last, offset, -edge);
        AddRail(b, line, first, last, offset, edge);

        for (int i = first; i < last; i++)
            if (line.Sections[i] == SectionKind.Pipe && i % 2 == 0) AddPipeRing(b, line, i, offset);
    }

    private static (Vector3 Centre, Vector3 Right, Vector3 Up) Frame(CentreLine line, int i, Vector3 offset)
    {
        var up = line.Up(i);
        return (line.Positions[i] + offset + up * CentreHeight, line.Right(i), up);
    }

    /// <summary>A triangular bar along the trough's edge at angle <paramref name="phi"/>.</summary>
    private static void AddRail(MeshBuilder b, CentreLine line, int first, int last, Vector3 offset, float phi)
    {
        int start = b.VertexCount;
        for (int i = first; i <= last; i++)
        {
            var (c, right, up) = Frame(line, i, offset);
            var dir = right * MathF.Sin(phi) - up * MathF.Cos(phi);
            var rim = c + dir * SurfaceRadius;
            var outward = Vector3.Normalize(right * MathF.Sign(phi));
            var p0 = rim - outward * RailSize * 0.2f;
            var p1 = rim + outward * RailSize + up * RailSize * 0.3f;
            var p2 = rim + up * RailSize * 1.4f;
            b.AddVertex(p0, -dir, Vector2.Zero);
            b.AddVertex(p1, outward, Vector2.UnitX);
            b.AddVertex(p2, up, Vector2.UnitY);
        }
        for (int r = 0; r < last - first; r++)
            for (int k = 0; k < 3; k++)
            {
                int a = start + r * 3 + k, a2 = start + r * 3 + (k + 1) % 3;
                b.AddQuad(RailSub, a, a + 3, a2 + 3, a2);
            }
    }

    /// <summary>One band of a pipe's roof: the circle above the trough's edges, over one interval.</summary>
    private static void AddPipeRing(MeshBuilder b, CentreLine line, int i, Vector3 offset)
    {
        int start = b.VertexCount;
        float edge = EdgeAngle * MathF.PI / 180f;
        for (int k = 0; k < 2; k++)
        {
            var (c, right, up) = Frame(line, i + k, offset);
            for (int j = 0; j <= PipeAcross; j++)
            {
                float phi = edge + (MathF.Tau - 2 * edge) * j / PipeAcross;
                var dir = right * MathF.Sin(phi) - up * MathF.Cos(phi);
                b.AddVertex(c + dir * SurfaceRadius, -dir, new Vector2((float)j / PipeAcross, k));
            }
        }
        int row = PipeAcross + 1;
        for (int j = 0; j < PipeAcross; j++)
            b.AddQuad(PipeSub, start + j, start + row + j, start + row + j + 1, start + j + 1);
    }

    /// <summary>Height of the trough's surface above the centre line at lateral offset x.</summary>
    public static float SurfaceHeight(float x) => CentreHeight - MathF.Sqrt(SurfaceRadius * SurfaceRadius - x * x);
}
