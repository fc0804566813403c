using System.Numerics;
using Floatline.Platform;

namespace Floatline.Content.UI;

/// <summary>Keeps its object a fixed distance in front of the current view, so effects that go with the
/// interface (the win fireworks) appear on screen whichever camera is live.</summary>
public sealed class ViewAnchor : Component
{
    public float distance = 7f;

    protected override void LateUpdate()
    {
        var view = Runtime.Cameras.Output;
        Transform.Position = view.Position + Vector3.Transform(Vector3.UnitZ, view.Rotation) * distance;
        Transform.Rotation = view.Rotation;
    }
}
