using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;

namespace Floatline.RideBench;

/// <summary>A hazard as a rider sees it: where along the track (follow-spline percent) and its cross-section in the track's frame there.</summary>
internal readonly record struct SeenHazard(double Percent, Vector2 Min, Vector2 Max, bool IsPad);

/// <summary>
/// What the camera shows of the track ahead: the obstacles' hurting volumes (and flight pads and falls)
/// whose centre is on screen, in front of the camera and within sight, as cross-sections in the track's
/// frame (x to the right of travel, y up from the spline).
/// </summary>
internal static class TrackSight
{
    public const float SightDistance = 60f;

    public static bool OnScreen(in CameraPose pose, Vector3 point, float aspect, float margin = 0f)
    {
        var local = Vector3.Transform(point - pose.Position, Quaternion.Inverse(Quaternion.Normalize(pose.Rotation)));
        if (local.Z < 0.1f || local.Z > SightDistance) return false;
        float t = MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        float x = local.X / (local.Z * t * aspect), y = local.Y / (local.Z * t);
        float edge = 1f - margin;
        return MathF.Abs(x) <= edge && MathF.Abs(y) <= edge;
    }

    public static void Look(Runtime runtime, Spline track, double riderPercent, List<SeenHazard> seen)
    {
        seen.Clear();
        var pose = runtime.Cameras.Output;
        var screen = runtime.Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 0.5625f;
        var rider = track.EvaluatePosition(riderPercent);
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Collider c || !c.IsActiveAndEnabled) continue;
            int layer = c.SceneObject.Layer;
            bool pad = false;
            if (layer == TrackLayers.Fly)
            {
                // The landing pad attracts, the falls beside it repel; the take-off is neither.
                if (c.SceneObject.GetComponent<Fly>() is not { } fly) continue;
                if (fly.isDone) pad = true;
                else if (c.SceneObject.Tag != "Left") continue;
            }
            else if (layer != TrackLayers.Obs) continue;
            var centre = c.Transform.TransformPoint(c.Center);
            if (PersonRider.Trace && runtime.Clock.FrameCount % 6 == 0 && Vector3.Distance(centre, rider) < 25f)
                Console.Error.WriteLine($"   near {c.SceneObject.Name} d={Vector3.Distance(centre, rider):0.0} screen={OnScreen(pose, centre, aspect)} local={Vector3.Transform(centre - pose.Position, Quaternion.Inverse(Quaternion.Normalize(pose.Rotation)))} rider={Vector3.Transform(rider - pose.Position, Quaternion.Inverse(Quaternion.Normalize(pose.Rotation)))} fov={pose.FieldOfView} p={track.Project(centre):0.0000}");
            if (Vector3.DistanceSquared(centre, rider) > SightDistance * SightDistance) continue;
            if (!OnScreen(pose, centre, aspect)) continue;
            double p = track.Project(centre);
            if (p < riderPercent - 0.002) continue;
            var frame = track.Evaluate(p);
            var right = frame.Right;
            var (min, max) = CrossSection(c, frame.Position, right, frame.Up);
            seen.Add(new SeenHazard(p, min, max, pad));
        }
    }

    private static (Vector2, Vector2) CrossSection(Collider c, Vector3 origin, Vector3 right, Vector3 up)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 w)
        {
            var d = w - origin;
            var q = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up));
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        switch (c)
        {
            case BoxCollider box:
            {
                var h = box.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                    Add(c.Transform.TransformPoint(c.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z)));
                break;
            }
            case SphereCollider sphere:
            {
                var centre = c.Transform.TransformPoint(c.Center);
                float r = sphere.Radius * c.Transform.LossyScale.X;
                Add(centre - right * r - up * r);
                Add(centre + right * r + up * r);
                break;
            }
            default:
                Add(c.Transform.TransformPoint(c.Center));
                break;
        }
        return (min, max);
    }

    /// <summary>
    /// Whether the rider's volume at steering offset <paramref name="x"/> (leaning with the wall) touches the
    /// cross-section, with a little room. A person does not ride under what hangs over the trough either:
    /// the space below a hazard counts as its own.
    /// </summary>
    public static bool Blocks(in SeenHazard h, float x, float room)
    {
        var column = h with { Min = new Vector2(h.Min.X, MathF.Min(h.Min.Y, -1f)) };
        float across = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        var rider = new Vector2(x, 1f - across - InputHandler.CentreDepth);
        var upAt = new Vector2(-x, across);
        for (int k = 0; k <= 6; k++)
        {
            var p = rider + upAt * (Content.Rider.RiderBuilder.VolumeBottom + (Content.Rider.RiderBuilder.VolumeTop - Content.Rider.RiderBuilder.VolumeBottom) * k / 6f);
            if (Vector2.Distance(p, Vector2.Clamp(p, column.Min, column.Max)) < Content.Rider.RiderBuilder.VolumeRadius + room) return true;
        }
        return false;
    }
}
