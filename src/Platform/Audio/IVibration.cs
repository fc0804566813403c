namespace Floatline.Platform.Audio;

/// <summary>The device's vibration motor: one short buzz per call.</summary>
public interface IVibration
{
    void Vibrate();
}
