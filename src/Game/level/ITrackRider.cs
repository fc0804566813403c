using Floatline.Platform;
using Floatline.Platform.Splines;

namespace Floatline.Game.Level;

/// <summary>
/// What the track needs of the rider: to be handed the follow spline with its start percent and the
/// song length, and where it is (the start area is cleared around it). The rider component implements
/// this; the track finds it in the loaded scene.
/// </summary>
public interface ITrackRider
{
    Transform Transform { get; }

    void SetValueStart(Spline road, float startPos, float timeFollow);
}
