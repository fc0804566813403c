namespace Floatline.Platform.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value swings start → end → start.</summary>
    Yoyo,

    /// <summary>Each loop goes on from where the previous one ended, adding the same change again.</summary>
    Incremental,
}
