namespace Floatline.Platform.Physics;

/// <summary>Base of the trigger volumes. Its object's layer decides which masks it matches.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; } = true;
}
