namespace Floatline.Platform.UI;

/// <summary>
/// Clips the object's children to its rectangle, in drawing and in pointer hits (a rotated mask clips to
/// its bounds on screen when drawing). The object's own graphic is drawn as usual.
/// </summary>
public sealed class Mask : Component;
