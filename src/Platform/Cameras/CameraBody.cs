using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>The stage of a <see cref="StagedCamera"/> that decides where the camera stands (and which way is up).</summary>
public abstract class CameraBody : Component
{
    /// <summary>
    /// Moves <paramref name="position"/> (last frame's, on entry) to where the camera stands this frame;
    /// may replace <paramref name="up"/> (world up on entry).
    /// </summary>
    protected internal abstract void Place(StagedCamera camera, float deltaTime, ref Vector3 position, ref Vector3 up);
}
