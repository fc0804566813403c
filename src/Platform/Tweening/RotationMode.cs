namespace Floatline.Platform.Tweening;

/// <summary>How a rotation tween travels from its start to its target Euler angles.</summary>
public enum RotationMode
{
    /// <summary>The shortest turn between the two orientations (spherical interpolation).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle is interpolated on its own, counting beyond 360°: (0, 0, 0) to (0, 720, 0) makes two
    /// full turns about the vertical axis.
    /// </summary>
    Full,
}
