namespace Floatline.Platform.UI;

/// <summary>
/// Settings for an object and everything under it: an alpha that multiplies every colour, whether the
/// pointer can hit anything inside, and whether the controls inside respond.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksPointer = true;
    private bool _interactable = true;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false the pointer passes through this subtree as if it were not there.</summary>
    public bool BlocksPointer { get => _blocksPointer; set => _blocksPointer = value; }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>False when an enabled group on the object or an ancestor switches interaction off.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiGroup>() is { } g && g.IsActiveAndEnabled && !g._interactable) return false;
        return true;
    }
}
