using Floatline.Platform;

namespace Floatline.Game.Level;

/// <summary>Base of every trap behaviour: <see cref="StartAttack"/> runs when the rider reaches the trap's arming point.</summary>
public class TrapBase : Component
{
    public virtual void StartAttack() { }
}
