namespace Floatline.Platform.Routines;

/// <summary>Something a routine can wait for (a tween, a scene load, a nested routine).</summary>
public interface IWaitable
{
    /// <summary>True once the thing waited for is over.</summary>
    bool IsComplete { get; }
}
