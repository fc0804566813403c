using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>A point of a camera path in the path object's local space, with a roll in degrees around the path.</summary>
public readonly record struct CameraWaypoint(Vector3 Position, float Roll = 0f);
