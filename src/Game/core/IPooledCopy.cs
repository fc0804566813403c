namespace Floatline.Game.Core;

/// <summary>A component whose pooled copies make, when the pool is filled, what their first showing would otherwise make.</summary>
public interface IPooledCopy
{
    /// <summary>Runs once on each copy the pool makes ahead, while the copy is still inactive.</summary>
    void PrepareInPool();
}
