namespace Floatline.Content.Music;

/// <summary>The order an arpeggio walks through the chord's notes.</summary>
public enum ArpMode
{
    Up,
    Down,
    UpDown,
    Random,
}
