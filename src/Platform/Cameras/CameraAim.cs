using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>The stage of a <see cref="StagedCamera"/> that turns the camera (after the body placed it).</summary>
public abstract class CameraAim : Component
{
    /// <summary>Turns <paramref name="rotation"/> (last frame's, on entry) for a camera standing at <paramref name="position"/>.</summary>
    protected internal abstract void Turn(StagedCamera camera, float deltaTime, Vector3 position, Vector3 up, ref Quaternion rotation);
}
