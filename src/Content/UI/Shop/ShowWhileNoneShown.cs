using Floatline.Platform;

namespace Floatline.Content.UI.Shop;

/// <summary>Shows <see cref="target"/> exactly while none of <see cref="others"/> is on show: the shop's hint
/// takes the purchase row while no purchase button is there, so the row is never an empty band.</summary>
public sealed class ShowWhileNoneShown : Component
{
    public SceneObject? target;
    public SceneObject?[] others = [];

    protected override void LateUpdate()
    {
        if (target is null) return;
        bool none = true;
        foreach (var other in others)
            if (other is { ActiveSelf: true }) none = false;
        if (target.ActiveSelf != none) target.SetActive(none);
    }
}
