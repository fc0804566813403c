namespace Floatline.Platform.Splines;

/// <summary>How a follower advances along its spline.</summary>
public enum SplineFollowMode
{
    /// <summary><see cref="SplineFollower.FollowSpeed"/> distance units per second of game time.</summary>
    UniformSpeed,
    /// <summary>The whole spline, percent 0 to 1, in <see cref="SplineFollower.FollowDuration"/> seconds of game time.</summary>
    FixedDuration,
}
