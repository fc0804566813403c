/*
 * Tells readers of a WorldShape which of its fields describe the volume.
 */
namespace Floatline.Platform.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}
