namespace Floatline.Platform.Cameras;

/// <summary>One ring of an orbiting camera: its height above the target and its distance from the target's vertical.</summary>
public readonly record struct CameraOrbit(float Height, float Radius);
