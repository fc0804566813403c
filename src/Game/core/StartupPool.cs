using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>An authored pool made from the start: <see cref="size"/> inactive copies of <see cref="prefab"/>.</summary>
public sealed class StartupPool
{
    public int size;
    public SceneObject? prefab;

    public StartupPool() { }

    public StartupPool(int size, SceneObject prefab)
    {
        this.size = size;
        this.prefab = prefab;
    }
}
