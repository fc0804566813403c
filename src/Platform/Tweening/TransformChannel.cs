namespace Floatline.Platform.Tweening;

/// <summary>What part of a transform a punch or a shake moves.</summary>
internal enum TransformChannel
{
    /// <summary>World position, offset in world units.</summary>
    Position,
    LocalPosition,
    LocalScale,
    /// <summary>Local rotation, offset in Euler degrees around the local axes.</summary>
    LocalRotation,
}
