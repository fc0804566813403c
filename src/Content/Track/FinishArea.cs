using System.Numerics;
using Floatline.Game.Level;
using Floatline.Platform;

namespace Floatline.Content.Track;

/// <summary>
/// The pool at the end of the track. The track's end lies on the finish target whatever segments were
/// drawn, but its heading varies; on its first frame the area turns (about the vertical) to face the
/// way the last piece ends, so the rider swims straight on into the water.
/// </summary>
public sealed class FinishArea : Component
{
    protected override void Start() => Align();

    public void Align()
    {
        var roads = MapManager.instance?.roads;
        if (roads is null || roads.Count == 0 || roads[^1].endPoint is not { } end) return;
        var forward = end.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
