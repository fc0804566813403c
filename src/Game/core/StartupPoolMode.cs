namespace Floatline.Game.Core;

/// <summary>When a pool object creates its authored startup pools.</summary>
public enum StartupPoolMode
{
    /// <summary>When the pool object is created.</summary>
    Awake = 0,
    /// <summary>On the pool object's first frame.</summary>
    Start = 1,
    /// <summary>Only by an explicit <see cref="PoolManager.CreateStartupPools"/> call.</summary>
    CallManually = 2,
}
