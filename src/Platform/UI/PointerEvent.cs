using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// The pointer as a handler sees it. Positions are window pixels from the bottom-left, y up. One instance
/// is reused for every event: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public float Wheel { get; internal set; }

    /// <summary>The graphic under the pointer when the event was raised, if any.</summary>
    public Graphic? Target { get; internal set; }
}
