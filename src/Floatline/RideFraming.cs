using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Rendering;

namespace Floatline;

/// <summary>
/// Measures how well the camera keeps the rider in view: each sampled frame of a run, whether the
/// rider's centre projects inside the view with a margin and whether the track's opaque surfaces hide
/// it from the camera, counted per piece kind the rider is on and per state of the run.
/// </summary>
internal sealed class RideFraming
{
    /// <summary>The share of the view's half-width and half-height kept free at its edges.</summary>
    public const float Margin = 0.1f;

    /// <summary>The rider's centre above its follower's point: between the ring and the character's head.</summary>
    public static readonly Vector3 RiderCentre = new(0, 0.2f, 0);

    private readonly Dictionary<string, (int Framed, int Frames)> _byPiece = new();
    private readonly Dictionary<string, (int Framed, int Frames)> _byState = new();
    private readonly List<string> _misses = new();
    private readonly HashSet<string> _missKeys = new();
    // Each road mesh's local bounds, worked out once per version of the mesh rather than every sampled
    // frame; held weakly, so the meshes of runs that are over can go.
    private readonly ConditionalWeakTable<Mesh, StrongBox<(int Version, Vector3 Min, Vector3 Max)>> _bounds = new();

    public IReadOnlyDictionary<string, (int Framed, int Frames)> ByPiece => _byPiece;
    public IReadOnlyDictionary<string, (int Framed, int Frames)> ByState => _byState;
    /// <summary>The first few frames that lost the rider, for a look.</summary>
    public IReadOnlyList<string> Misses => _misses;

    /// <summary>Samples the frame just drawn, if a run is on.</summary>
    public void Sample(Runtime runtime)
    {
        var gm = GameManager.instance;
        var player = Player.instance;
        var map = MapManager.instance;
        if (gm is null || player is null || player.IsDestroyed || map is null || map.percentRoads.Count == 0) return;
        // Behind the loading panel the view is not shown; once the swim has ended in the win, the result card covers it.
        if (RunReport.Current.Outcome == "won") return;
        if (Game.UI.UIController.instance?.loadingPanel is { ActiveInHierarchy: true }) return;
        var follower = player.splineFollower;
        if (follower is null) return;
        bool pool = !follower.Enabled;
        string state = pool ? "pool" : gm.gameState switch
        {
            GameState.ReadyPlay => "ready",
            GameState.Playing => gm.isInPipe == GameState.Fly ? "flight" : "riding",
            GameState.WaitingContinue => "hit/revive offer",
            GameState.Dead => "lost",
            _ => "",
        };
        if (state.Length == 0) return;
        if (gm.gameState == GameState.Dead && !pool) return;

        string piece = pool ? "Pool" : PieceAt(map, follower.Percent);
        var pose = runtime.Cameras.Output;
        var size = runtime.Input.ScreenSize;
        float aspect = size.Y > 0 ? size.X / size.Y : 0.5625f;
        var centre = player.Transform.TransformPoint(RiderCentre);
        bool inView = InView(pose, centre, aspect, Margin);
        bool hidden = inView && Hidden(map, pose.Position, centre);
        bool framed = inView && !hidden;
        Count(_byPiece, piece, framed);
        Count(_byState, state, framed);
        if (!framed && _missKeys.Add(piece + state + (inView ? "h" : "o") + (int)(runtime.Clock.Time / 20)) && _misses.Count < 60)
            _misses.Add(string.Create(CultureInfo.InvariantCulture, $"t={runtime.Clock.Time:0.00} {piece} {state} {(inView ? "hidden by the track" : "out of view")} camera={runtime.Cameras.Live?.Name}"));
    }

    private static void Count(Dictionary<string, (int, int)> table, string key, bool framed)
    {
        var (f, n) = table.TryGetValue(key, out var v) ? v : (0, 0);
        table[key] = (f + (framed ? 1 : 0), n + 1);
    }

    /// <summary>The kind of the piece holding <paramref name="percent"/> of the follow spline (its template's name without the number).</summary>
    private static string PieceAt(MapManager map, double percent)
    {
        int k = 0;
        while (k < map.percentRoads.Count - 1 && map.percentRoads[k] < percent) k++;
        string name = map.roads[k].SceneObject.Name;
        int cut = name.IndexOf('_', StringComparison.Ordinal);
        return cut >= 0 ? name[(cut + 1)..] : name;
    }

    public static bool InView(in CameraPose pose, Vector3 point, float aspect, float margin)
    {
        var local = Vector3.Transform(point - pose.Position, Quaternion.Inverse(Quaternion.Normalize(pose.Rotation)));
        if (local.Z < 0.1f) return false;
        float t = MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        float x = local.X / (local.Z * t * aspect), y = local.Y / (local.Z * t);
        return MathF.Abs(x) <= 1f - margin && MathF.Abs(y) <= 1f - margin;
    }

    /// <summary>Whether an opaque surface of a shown road piece lies between the camera and the point (the last 0.35 units, the rider's own trough, excepted).</summary>
    private bool Hidden(MapManager map, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 0.5f) return false;
        dir /= length;
        float reach = length - 0.35f;
        foreach (var road in map.roads)
        {
            if (!road.SceneObject.ActiveInHierarchy) continue;
            foreach (var renderer in road.meshRoads)
            {
                if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh) continue;
                var model = renderer.Transform.LocalToWorld;
                if (!RayHitsBounds(mesh, model, from, dir, reach)) continue;
                for (int s = 0; s < mesh.SubMeshes.Count; s++)
                {
                    var material = renderer.Materials.Length == 0 ? null : renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
                    if (material is null || material.Transparent || material.Color.A < 0.999f) continue;
                    var indices = mesh.SubMeshes[s];
                    for (int i = 0; i + 2 < indices.Length; i += 3)
                    {
                        var a = Vector3.Transform(mesh.Positions[indices[i]], model);
                        var b = Vector3.Transform(mesh.Positions[indices[i + 1]], model);
                        var c = Vector3.Transform(mesh.Positions[indices[i + 2]], model);
                        if (RayTriangle(from, dir, a, b, c) is float d && d > 0.05f && d < reach) return true;
                    }
                }
            }
        }
        return false;
    }

    private bool RayHitsBounds(Mesh mesh, in Matrix4x4 model, Vector3 from, Vector3 dir, float reach)
    {
        var known = _bounds.GetValue(mesh, _ => new StrongBox<(int, Vector3, Vector3)>((-1, default, default)));
        if (known.Value.Version != mesh.Version)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var p in mesh.Positions)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            known.Value = (mesh.Version, lo, hi);
        }
        var (_, min, max) = known.Value;
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        float radius = (max - min).Length() * 0.5f;
        // Distance from the sphere's centre to the segment.
        float along = Math.Clamp(Vector3.Dot(centre - from, dir), 0f, reach);
        return Vector3.Distance(from + dir * along, centre) <= radius;
    }

    private static float? RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        float inv = 1f / det;
        var t = origin - a;
        float u = Vector3.Dot(t, p) * inv;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(t, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f) return null;
        return Vector3.Dot(e2, q) * inv;
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine("rider framed (in view with a 10% margin, not hidden by the track):");
        foreach (var (title, table) in new[] { ("piece", _byPiece), ("state", _byState) })
            foreach (var (key, (f, n)) in table.OrderBy(e => e.Key, StringComparer.Ordinal))
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {title,-5} {key,-18} {100.0 * f / Math.Max(1, n),6:0.0}% of {n} frames"));
        return sb.ToString();
    }
}
