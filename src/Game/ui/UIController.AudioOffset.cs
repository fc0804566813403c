using Floatline.Game.Audio;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

// The settings' audio offset: the value shown, its steps and the tap calibration screen.
public partial class UIController
{
    /// <summary>The value of the audio offset row.</summary>
    public Text? audioOffsetText;
    public AudioCalibration? audioCalibration;

    /// <summary>Moves the audio offset by <paramref name="ms"/> (within −500..+500 ms) and shows it.</summary>
    public void StepAudioOffset(int ms)
    {
        Audio.AudioManager.instance?.SoundPlayOneShot(0);
        AudioOffset.Set(Runtime, AudioOffset.Read(Runtime.Store) + ms);
        RefreshAudioOffset();
    }

    public void OpenAudioCalibration()
    {
        Audio.AudioManager.instance?.SoundPlayOneShot(0);
        if (audioCalibration is null) return;
        audioCalibration.Closed -= RefreshAudioOffset;
        audioCalibration.Closed += RefreshAudioOffset;
        audioCalibration.Open();
    }

    public void RefreshAudioOffset()
    {
        if (audioOffsetText is not null) audioOffsetText.Value = AudioOffset.Format(AudioOffset.Read(Runtime.Store));
    }

    // While the calibration is open every key is a tap: nothing else may react, and Escape
    // (the pad's east button) closes it.
    private bool CalibrationTakesKeys(InputState input)
    {
        if (audioCalibration is not { IsOpen: true } calibration) return false;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.PadEast)) calibration.Close();
        return true;
    }
}
