namespace Floatline.Content.Music;

/// <summary>How the drums are made: pitches and lengths of the synthesized hits, and their levels.</summary>
public sealed record DrumKit
{
    /// <summary>8-bit drums: stepped noise and a triangle kick, for chip music.</summary>
    public bool Chip { get; init; }
    public float KickStart { get; init; } = 160f;
    public float KickEnd { get; init; } = 48f;
    public float KickDecay { get; init; } = 0.35f;
    public float KickLevel { get; init; } = 0.9f;
    public float SnareTone { get; init; } = 190f;
    public float SnareDecay { get; init; } = 0.16f;
    public float SnareLevel { get; init; } = 0.5f;
    public float ClapLevel { get; init; } = 0.45f;
    public float HatDecay { get; init; } = 0.045f;
    public float OpenHatDecay { get; init; } = 0.28f;
    public float HatLevel { get; init; } = 0.22f;
    public float PercLevel { get; init; } = 0.2f;
    /// <summary>The percussion voice: a shaker (noise) or a rim click (pitched).</summary>
    public bool PercIsRim { get; init; }
    public float Reverb { get; init; } = 0.08f;
    /// <summary>Reverb on the snare and clap alone (a gated eighties snare wants much).</summary>
    public float SnareReverb { get; init; } = 0.15f;
}
