namespace Floatline.Platform.Services.Ads;

/// <summary>
/// Moves a <see cref="ManualAdClock"/> by the real frame time each frame, so ad loads follow the game's
/// frames (a headless run that goes faster than the wall clock sees ads load in its own time).
/// </summary>
public sealed class AdClockDriver : Component
{
    public ManualAdClock? Clock { get; set; }

    protected internal override void Update() => Clock?.Advance(Runtime.Clock.RealDeltaTime);
}
