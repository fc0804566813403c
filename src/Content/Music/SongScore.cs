using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Floatline.Content.Music;

/// <summary>
/// A short score that the synthesizer turns into a whole song of any length: tempo, key, chord
/// progressions (scale degrees 1..7, one chord per <see cref="ChordBeats"/>), step patterns of sixteenth
/// notes for drums, bass, arpeggio and stabs, the lead's rhythm (its notes are composed from the seed),
/// the sounds of each part and the form. The form lists sections with their lengths in bars as weights:
/// the song stretches or squeezes them to its length.
/// </summary>
/// <remarks>
/// Step patterns: '.' rest, 'x' a hit (or the chord's root), 'o' a soft (ghost) hit, '-' holds the note
/// before. Bass steps may also name a chord tone: '3', '5', '7', '8' (the root an octave up).
/// </remarks>
public sealed record SongScore
{
    public required string Style { get; init; }
    public required float Bpm { get; init; }
    /// <summary>The key's tonic as a MIDI note (only its pitch class matters).</summary>
    public required int Root { get; init; }
    public required ScaleMode Mode { get; init; }
    public required int[] VerseChords { get; init; }
    public int[]? DropChords { get; init; }
    public int[]? BreakChords { get; init; }
    public int ChordBeats { get; init; } = 4;
    /// <summary>Adds the seventh to every chord.</summary>
    public bool Sevenths { get; init; }
    /// <summary>Delay of every second sixteenth, as a share of a sixteenth (0 straight .. 0.5 hard swing).</summary>
    public float Swing { get; init; }

    /// <summary>"intro 8, verse 16, build 8, drop 16, break 8, build 4, drop 16, outro 8".</summary>
    public string Form { get; init; } = "intro 8, verse 16, build 8, drop 16, break 8, build 8, drop 16, outro 8";

    public string Kick { get; init; } = "x...x...x...x...";
    public string Snare { get; init; } = "";
    public string Clap { get; init; } = "";
    public string Hat { get; init; } = "";
    public string OpenHat { get; init; } = "";
    public string Perc { get; init; } = "";
    /// <summary>Kick and snare patterns for the drops, when they differ (a half-time drop).</summary>
    public string? DropKick { get; init; }
    public string? DropSnare { get; init; }

    public string Bass { get; init; } = "x.......x.......";
    public string LeadRhythm { get; init; } = "x.x.x...x.x.x...x.x.x...x...x...";
    public string Arp { get; init; } = "";
    public ArpMode ArpMode { get; init; } = ArpMode.Up;
    public string Stab { get; init; } = "";

    public int BassCenter { get; init; } = 38;
    public int PadCenter { get; init; } = 62;
    public int LeadCenter { get; init; } = 74;
    public int ArpCenter { get; init; } = 69;

    public SynthPatch? BassPatch { get; init; }
    public SynthPatch? LeadPatch { get; init; }
    public SynthPatch? PadPatch { get; init; }
    public SynthPatch? ArpPatch { get; init; }
    public SynthPatch? StabPatch { get; init; }
    public DrumKit Kit { get; init; } = new();

    public float DelayBeats { get; init; } = 0.75f;
    public float DelayFeedback { get; init; } = 0.35f;
    /// <summary>Reverb tail, 0 (small room) .. 1 (hall).</summary>
    public float ReverbSize { get; init; } = 0.5f;
    /// <summary>A noise sweep rising through each build, and a crash at each drop.</summary>
    public bool Riser { get; init; } = true;
    /// <summary>A snare roll that speeds up through each build.</summary>
    public bool SnareRoll { get; init; } = true;
    /// <summary>Record crackle and hiss under the whole song.</summary>
    public bool Vinyl { get; init; }
    /// <summary>
    /// Master gain in decibels that brings the song's loudest stretch to the loudness all songs share
    /// (a content test reports the right value when a score changes).
    /// </summary>
    public float Gain { get; init; }
    /// <summary>Seeds the composed melodies and the small timing and level variations.</summary>
    public int Seed { get; init; }

    // The writing code is generated at build time (the same text as reflection would write, without its start-up cost).
    /// <summary>
    /// A fingerprint of the score, the length and the synthesizer's version: the name of the cached
    /// render, so any change to the music makes a new cache entry.
    /// </summary>
    public string Fingerprint(int frameCount)
    {
        var text = $"{SongSynthesizer.Version}|{frameCount}|{JsonSerializer.Serialize(this, SongScoreJsonContext.Default.SongScore)}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24];
    }
}

/// <summary>
/// The score's shape, for the fingerprint's writing code generated at build time (enums as their names):
/// only writing, so nothing about reading the shape is worked out when a song is first played.
/// </summary>
[JsonSourceGenerationOptions(UseStringEnumConverter = true, GenerationMode = JsonSourceGenerationMode.Serialization)]
[JsonSerializable(typeof(SongScore))]
internal sealed partial class SongScoreJsonContext : JsonSerializerContext;
