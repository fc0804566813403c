namespace Floatline.Platform.Splines;

/// <summary>When a follower moves and places its object.</summary>
public enum SplineUpdateMode
{
    /// <summary>Every frame, by the frame's game time.</summary>
    Frame,
    /// <summary>Every physics step, by the fixed step.</summary>
    PhysicsStep,
}
