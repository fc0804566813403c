using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>Where the view is and how wide it looks: what the renderer draws from.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static readonly CameraPose Default = new(new Vector3(0, 5, -10), Quaternion.Identity, 60f);
}
