using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Cameras;

namespace Floatline.Content.Track;

/// <summary>
/// While no virtual camera is live, holds the view a little behind and above the rider's start on the
/// built track, so the scene never opens on empty sky. A live camera takes over as soon as there is one.
/// </summary>
public sealed class StartView : Component
{
    protected override void LateUpdate()
    {
        var cameras = Runtime.Cameras;
        if (cameras.Live is not null) return;
        var map = MapManager.instance;
        var spline = map?.roadFollow;
        if (spline is null || spline.PointCount < 2) return;
        var at = spline.Evaluate(map!.startPositonMap);
        var eye = at.Position - at.Forward * 5.5f + at.Up * 2.6f;
        var look = at.Position + at.Forward * 6f;
        cameras.Output = new CameraPose(eye, MathUtil.LookRotation(look - eye, Vector3.UnitY), 60f);
    }
}
