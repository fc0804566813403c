namespace Floatline.Content.Music;

/// <summary>The instruments of a song, each mixed on a bus of its own.</summary>
internal enum Part
{
    Kick,
    Snare,
    Clap,
    Hat,
    OpenHat,
    Perc,
    Crash,
    Riser,
    Bass,
    Pad,
    Lead,
    Arp,
    Stab,
    Vinyl,
}
