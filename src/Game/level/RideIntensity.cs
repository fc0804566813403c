namespace Floatline.Game.Level;

/// <summary>How hard an own song's track leans: calm towards easier segments, intense towards harder ones.</summary>
public enum RideIntensity
{
    Calm,
    Normal,
    Intense,
}
