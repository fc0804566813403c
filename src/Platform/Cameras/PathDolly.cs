using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>
/// A body that puts the camera on a <see cref="CameraPath"/> at <see cref="PathPosition"/> (path units).
/// With <see cref="AutoDolly"/> the position follows the path point nearest the camera's follow target
/// (or look-at target), shifted by <see cref="AutoDollyOffset"/>. Without a path the camera stays put.
/// </summary>
public sealed class PathDolly : CameraBody
{
    public CameraPath? Path { get; set; }

    /// <summary>Where on the path the camera stands, in path units.</summary>
    public float PathPosition { get; set; }

    public bool AutoDolly { get; set; }

    /// <summary>Added to the nearest path position when <see cref="AutoDolly"/> is on, in path units.</summary>
    public float AutoDollyOffset { get; set; }

    /// <summary>Take the camera's up from the path (its roll) rather than the world.</summary>
    public bool UpFromPath { get; set; }

    protected internal override void Place(StagedCamera camera, float deltaTime, ref Vector3 position, ref Vector3 up)
    {
        var path = Path;
        if (path is null || path.IsDestroyed || path.Waypoints.Count == 0) return;
        if (AutoDolly)
        {
            var target = camera.Follow ?? camera.LookAt;
            if (target is not null) PathPosition = path.Normalize(path.FindNearest(target.Position) + AutoDollyOffset);
        }
        PathPosition = path.Normalize(PathPosition);
        position = path.EvaluatePosition(PathPosition);
        if (UpFromPath) up = path.EvaluateUp(PathPosition);
    }
}
