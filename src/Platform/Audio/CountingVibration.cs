namespace Floatline.Platform.Audio;

/// <summary>Vibration for machines without a motor: counts the calls, and passes each on to an optional action (a camera shake).</summary>
public sealed class CountingVibration : IVibration
{
    private readonly Action? _onVibrate;

    public CountingVibration(Action? onVibrate = null) => _onVibrate = onVibrate;

    /// <summary>Vibrations asked for so far.</summary>
    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
        _onVibrate?.Invoke();
    }
}
