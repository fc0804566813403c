/*
 * Holds the hand-written song data and maps a song id to one entry. The whole table is built once,
 * when the class is first used, and after that it is only read. For takes the remainder of the id
 * to pick an entry and the quotient to count how often the ids have gone round the table. Ids in
 * the first round get the stored object itself, later rounds get a changed copy, and negative ids
 * are refused. The result goes to SongSynthesizer, whose warm-up also plays entry 0, and its
 * values feed SongScore.Fingerprint, so editing an entry renames that song's cached render.
 */
namespace Floatline.Content.Music;

/// <summary>
/// The scores of the game's twelve songs, by catalogue id. Each has its own style, tempo, key, chords,
/// grooves and sounds; the synthesizer stretches each form to the catalogue's length for the song.
/// </summary>
public static class SongScores
{
    /// <summary>
    /// An entry's position is its song id, so the order matters: swapping two entries swaps the
    /// music of two songs. Appending one also moves the variations, because For divides by the
    /// length: with twelve entries id 12 is a variation of entry 0, with thirteen it would be the
    /// new entry itself. What an entry leaves out keeps the default from SongScore, so entry 0 gets
    /// the default Form, while a score without a kick would have to set Kick to an empty string.
    /// The entries are shared by all callers, and their chord arrays can still be written to, so
    /// treat them as read-only.
    /// </summary>
    private static readonly SongScore[] s_scores =
    {
        // 0: bright electro-pop, a bouncing pluck and a singing square lead.
        new SongScore
        {
            // Root 65 has pitch class 5 (65 mod 12), which is F, so verse degrees 1, 5, 6, 4 in
            // major are F, C, D minor and B flat. At 120 beats a minute a beat lasts 0.5 s and a
            // sixteenth step 0.125 s; with the default ChordBeats of 4 a chord lasts 2 s, as long
            // as one 16-step pattern. Gain belongs to the rest of the entry: changing patches,
            // levels or patterns can shift the loudness, so it has to be set again.
            // SongSynthesizer.SuggestedGain gives the value, measured at unit gain without the
            // limiter, so the old Gain does not affect it.
            Style = "electro-pop", Bpm = 120, Root = 65, Mode = ScaleMode.Major, Seed = 101, Gain = -1.9f,
            VerseChords = new[] { 1, 5, 6, 4 }, DropChords = new[] { 4, 5, 6, 1 },
            Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "..x...x...x...x.", Perc = "o.oxo.oxo.oxo.ox",
            OpenHat = "......x.......x.",
            Bass = "x..x..x.x..x..x.", BassCenter = 38,
            LeadRhythm = "x.x.x-..x.x.x-..x.x.x.x.x---....",
            Arp = "x.xx.xx.x.xx.xx.", ArpMode = ArpMode.UpDown,
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Sub = 0.6f, Cutoff = 500, FilterEnv = 2.2f, FilterDecay = 0.12f, Decay = 0.2f, Sustain = 0.6f, Release = 0.05f, Level = 0.45f, Duck = 0.5f },
            LeadPatch = new SynthPatch { Wave = Waveform.Square, Wave2 = Waveform.Saw, Mix2 = 0.5f, Detune = 8, Cutoff = 2600, FilterEnv = 1.2f, FilterDecay = 0.25f, Sustain = 0.75f, Release = 0.12f, Vibrato = 15, VibratoRate = 5.5f, Level = 0.22f, Reverb = 0.25f, Delay = 0.2f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 2, Detune = 12, Attack = 0.25f, Decay = 1, Sustain = 0.8f, Release = 0.5f, Cutoff = 2200, Level = 0.12f, Reverb = 0.35f, Duck = 0.6f },
            ArpPatch = new SynthPatch { Wave = Waveform.Saw, Cutoff = 900, FilterEnv = 3, FilterDecay = 0.1f, Decay = 0.15f, Sustain = 0, Release = 0.1f, Level = 0.16f, Pan = 0.3f, Delay = 0.3f, Reverb = 0.2f, Duck = 0.4f },
            Kit = new DrumKit { KickDecay = 0.3f, ClapLevel = 0.5f, HatLevel = 0.18f },
            ReverbSize = 0.55f, DelayBeats = 0.75f,
        },
        // 1: warm deep house: off-beat bass, organ chords, shaker and open hats.
        new SongScore
        {
            Style = "house", Bpm = 124, Root = 57, Mode = ScaleMode.Dorian, Sevenths = true, Seed = 202, Gain = -1.9f,
            VerseChords = new[] { 1, 4 }, DropChords = new[] { 1, 4, 3, 7 }, ChordBeats = 8,
            Form = "intro 8, verse 16, build 8, drop 16, break 8, build 4, drop 24, outro 8",
            Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "o.o.o.o.o.o.o.o.", OpenHat = "..x...x...x...x.", Perc = "oxoooxoooxoooxoo",
            Bass = "..x...x-..x...x.", BassCenter = 36,
            Stab = "...x..x....x..x.",
            LeadRhythm = "x..x..x.x..x..x.x..x..x.x-------",
            BassPatch = new SynthPatch { Wave = Waveform.Sine, Wave2 = Waveform.Triangle, Mix2 = 0.4f, Attack = 0.003f, Decay = 0.3f, Sustain = 0.5f, Release = 0.06f, Level = 0.6f, Duck = 0.3f },
            StabPatch = new SynthPatch { Wave = Waveform.Square, Wave2 = Waveform.Sine, Mix2 = 0.6f, Detune = 1200, Cutoff = 1400, FilterEnv = 1.5f, FilterDecay = 0.08f, Decay = 0.18f, Sustain = 0.1f, Release = 0.1f, Level = 0.1f, Reverb = 0.3f, Delay = 0.15f, Duck = 0.5f },
            LeadPatch = new SynthPatch { Wave = Waveform.Fm, FmIndex = 3, FmRatio = 2, FilterDecay = 0.3f, Decay = 0.6f, Sustain = 0.2f, Release = 0.3f, Level = 0.22f, Pan = -0.2f, Reverb = 0.3f, Delay = 0.25f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 2, Detune = 9, Attack = 0.6f, Decay = 1, Sustain = 0.9f, Release = 0.8f, Cutoff = 1200, Level = 0.1f, Reverb = 0.4f, Duck = 0.7f },
            Kit = new DrumKit { KickStart = 140, KickEnd = 45, KickDecay = 0.32f, HatLevel = 0.2f, PercLevel = 0.16f },
            ReverbSize = 0.6f, DelayBeats = 0.75f,
        },
        // 2: synthwave at night: rolling sixteenth bass, gated snare in a big room, a saw lead with vibrato.
        new SongScore
        {
            Style = "synthwave", Bpm = 100, Root = 64, Mode = ScaleMode.Minor, Seed = 303, Gain = -1.8f,
            VerseChords = new[] { 1, 6, 3, 7 }, DropChords = new[] { 6, 7, 1, 1 },
            Kick = "x.......x.......", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.",
            Bass = "xoxoxoxoxoxoxoxo", BassCenter = 40,
            Arp = "x.x.x.x.x.x.x.x.", ArpMode = ArpMode.UpDown, ArpCenter = 72,
            LeadRhythm = "x--.x.x.x---x.x.x--.x.x.x-------",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Cutoff = 420, FilterEnv = 2, FilterDecay = 0.08f, Decay = 0.1f, Sustain = 0.4f, Release = 0.04f, Level = 0.42f, Duck = 0.25f },
            LeadPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.4f, Detune = 10, Cutoff = 2400, FilterEnv = 0.8f, FilterDecay = 0.4f, Attack = 0.01f, Sustain = 0.8f, Release = 0.25f, Vibrato = 25, VibratoRate = 5f, Glide = 0.04f, Level = 0.2f, Reverb = 0.35f, Delay = 0.3f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 14, Attack = 0.8f, Decay = 1, Sustain = 0.9f, Release = 1.2f, Cutoff = 1800, Level = 0.11f, Reverb = 0.5f },
            ArpPatch = new SynthPatch { Wave = Waveform.Square, Cutoff = 1800, FilterEnv = 1.5f, FilterDecay = 0.1f, Decay = 0.12f, Sustain = 0.1f, Release = 0.08f, Level = 0.1f, Pan = -0.35f, Delay = 0.35f, Reverb = 0.25f },
            Kit = new DrumKit { KickStart = 120, KickEnd = 50, KickDecay = 0.4f, SnareTone = 170, SnareDecay = 0.22f, SnareLevel = 0.6f, SnareReverb = 0.6f, HatLevel = 0.15f },
            ReverbSize = 0.85f, DelayBeats = 0.75f, DelayFeedback = 0.4f,
        },
        // 3: liquid drum and bass: two-step breaks, a slow reese bass, bell melody over wide pads.
        new SongScore
        {
            Style = "drum and bass", Bpm = 160, Root = 62, Mode = ScaleMode.Minor, Seed = 404, Gain = -5.7f,
            VerseChords = new[] { 1, 6, 4, 7 }, DropChords = new[] { 1, 6, 7, 5 }, ChordBeats = 8,
            Form = "intro 16, verse 16, build 8, drop 32, break 16, build 8, drop 32, outro 8",
            Kick = "x.........x.....", Snare = "....x..o.o..x..o", Hat = "xoxoxoxoxoxoxoxo", Perc = "..o...o...o...o.",
            Bass = "x-------x---x---", BassCenter = 38,
            LeadRhythm = "x...x...x.x.....x...x...x---....",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.9f, Detune = 18, Sub = 0.7f, Cutoff = 380, Resonance = 0.3f, FilterEnv = 1, FilterDecay = 0.5f, Attack = 0.01f, Sustain = 0.85f, Release = 0.1f, Level = 0.4f },
            LeadPatch = new SynthPatch { Wave = Waveform.Fm, FmIndex = 2.5f, FmRatio = 3.5f, FilterDecay = 0.4f, Decay = 0.8f, Sustain = 0.15f, Release = 0.5f, Level = 0.24f, Pan = 0.2f, Reverb = 0.45f, Delay = 0.3f },
            PadPatch = new SynthPatch { Wave = Waveform.Triangle, Unison = 3, Detune = 10, Attack = 1.2f, Decay = 1, Sustain = 1, Release = 1.5f, Cutoff = 2500, Level = 0.16f, Reverb = 0.6f },
            Kit = new DrumKit { KickStart = 180, KickEnd = 52, KickDecay = 0.22f, SnareTone = 210, SnareDecay = 0.14f, SnareLevel = 0.6f, HatDecay = 0.03f, HatLevel = 0.2f, Reverb = 0.1f, SnareReverb = 0.2f },
            ReverbSize = 0.75f, DelayBeats = 0.75f,
        },
        // 4: future bass: lush seventh chords that swell and pump, half-time drops, a gliding lead.
        new SongScore
        {
            Style = "future bass", Bpm = 150, Root = 67, Mode = ScaleMode.Major, Sevenths = true, Seed = 505, Gain = -4.6f,
            VerseChords = new[] { 4, 5, 3, 6 }, DropChords = new[] { 4, 5, 3, 6 }, ChordBeats = 8,
            Form = "intro 8, verse 16, build 8, drop 16, break 8, build 8, drop 16, outro 8",
            Kick = "x.......x.......", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.", Perc = "...o...o...o..oo",
            DropKick = "x.........x.....", DropSnare = "........x.......",
            Bass = "x-------x---x---", BassCenter = 38,
            Stab = "x--x--x---x-x---",
            LeadRhythm = "x.x.x---x.x.x---x.x.x.x.x-------",
            BassPatch = new SynthPatch { Wave = Waveform.Sine, Sub = 0.3f, Wave2 = Waveform.Saw, Mix2 = 0.2f, Cutoff = 300, Attack = 0.01f, Sustain = 0.9f, Release = 0.1f, Level = 0.5f, Duck = 0.6f },
            StabPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 20, Attack = 0.01f, Decay = 0.4f, Sustain = 0.6f, Release = 0.15f, Cutoff = 3000, FilterEnv = 1, FilterDecay = 0.2f, Level = 0.09f, Reverb = 0.35f, Duck = 0.8f },
            LeadPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.5f, Detune = 5, Transpose = 12, Cutoff = 3500, Glide = 0.06f, Vibrato = 30, VibratoRate = 6, Attack = 0.01f, Sustain = 0.8f, Release = 0.15f, Level = 0.14f, Reverb = 0.3f, Delay = 0.25f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.8f, Detune = 15, Attack = 0.5f, Decay = 1, Sustain = 0.9f, Release = 0.8f, Cutoff = 1600, Level = 0.11f, Reverb = 0.5f, Duck = 0.6f },
            LeadCenter = 70,
            Kit = new DrumKit { KickStart = 170, KickEnd = 48, KickDecay = 0.4f, SnareTone = 200, SnareDecay = 0.2f, SnareLevel = 0.65f, ClapLevel = 0.5f, SnareReverb = 0.35f, HatLevel = 0.15f },
            ReverbSize = 0.8f, DelayBeats = 0.5f,
        },
        // 5: lo-fi: a swung, dusty beat, electric-piano sevenths, a soft flute-like melody, record crackle.
        new SongScore
        {
            Style = "lo-fi", Bpm = 90, Root = 63, Mode = ScaleMode.Major, Sevenths = true, Swing = 0.3f, Vinyl = true, Seed = 606, Gain = -0.6f,
            VerseChords = new[] { 2, 5, 1, 6 }, DropChords = new[] { 4, 3, 2, 5 },
            Form = "intro 4, verse 16, drop 16, break 8, verse 8, drop 16, outro 4",
            Riser = false, SnareRoll = false,
            Kick = "x.....x...x.....", Snare = "....x.......x...", Hat = "xoxoxoxoxoxoxoxo", Perc = "..........x....x",
            Bass = "x.....x...x-....", BassCenter = 38,
            LeadRhythm = "x-..x.x---..x...x-..x.x-----....",
            BassPatch = new SynthPatch { Wave = Waveform.Triangle, Sub = 0.5f, Cutoff = 500, Attack = 0.01f, Decay = 0.5f, Sustain = 0.5f, Release = 0.1f, Level = 0.5f },
            PadPatch = new SynthPatch { Wave = Waveform.Fm, FmIndex = 1.6f, FmRatio = 1, FilterDecay = 0.5f, Attack = 0.005f, Decay = 1.5f, Sustain = 0.4f, Release = 0.4f, Vibrato = 8, VibratoRate = 0.7f, Cutoff = 2200, Level = 0.2f, Reverb = 0.3f },
            LeadPatch = new SynthPatch { Wave = Waveform.Triangle, Wave2 = Waveform.Sine, Mix2 = 0.6f, Attack = 0.04f, Decay = 0.3f, Sustain = 0.7f, Release = 0.2f, Vibrato = 12, VibratoRate = 4.5f, Cutoff = 1800, Level = 0.2f, Reverb = 0.35f, Delay = 0.25f },
            Kit = new DrumKit { KickStart = 110, KickEnd = 50, KickDecay = 0.28f, KickLevel = 0.8f, SnareTone = 180, SnareDecay = 0.12f, SnareLevel = 0.42f, HatDecay = 0.035f, HatLevel = 0.16f, PercIsRim = true, PercLevel = 0.2f, SnareReverb = 0.2f },
            ReverbSize = 0.45f, DelayBeats = 0.5f, DelayFeedback = 0.3f,
        },
        // 6: chiptune: square lead with vibrato, triangle bass leaping octaves, fast chord arpeggios, 8-bit drums.
        new SongScore
        {
            Style = "chiptune", Bpm = 150, Root = 60, Mode = ScaleMode.Major, Seed = 707, Gain = -0.9f,
            VerseChords = new[] { 1, 6, 4, 5 }, DropChords = new[] { 4, 5, 3, 6 },
            Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.",
            Bass = "x.x.8.x.x.x.8.x.", BassCenter = 40,
            Arp = "xxxxxxxxxxxxxxxx", ArpMode = ArpMode.Up, ArpCenter = 72,
            LeadRhythm = "x.x.x-x.x.x-x.x.x.x.x.x---x.x.x.",
            BassPatch = new SynthPatch { Wave = Waveform.Triangle, Attack = 0.001f, Decay = 0.1f, Sustain = 0.8f, Release = 0.02f, Level = 0.55f },
            LeadPatch = new SynthPatch { Wave = Waveform.Pulse, PulseWidth = 0.25f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.7f, Release = 0.05f, Vibrato = 20, VibratoRate = 6.5f, Level = 0.15f, Delay = 0.15f },
            ArpPatch = new SynthPatch { Wave = Waveform.Square, Attack = 0.001f, Decay = 0.05f, Sustain = 0.5f, Release = 0.02f, Level = 0.06f, Pan = 0.25f },
            Kit = new DrumKit { Chip = true, KickStart = 220, KickEnd = 55, KickDecay = 0.12f, KickLevel = 0.75f, SnareDecay = 0.1f, SnareLevel = 0.35f, HatDecay = 0.03f, HatLevel = 0.14f, Reverb = 0.02f, SnareReverb = 0.03f },
            ReverbSize = 0.2f, DelayBeats = 0.75f, DelayFeedback = 0.25f,
        },
        // 7: uplifting trance: rolling bass, supersaw pads and lead, a gated pluck arpeggio, long builds.
        new SongScore
        {
            Style = "trance", Bpm = 138, Root = 65, Mode = ScaleMode.Minor, Seed = 808, Gain = -1.7f,
            VerseChords = new[] { 1, 6, 3, 7 }, DropChords = new[] { 6, 7, 1, 1 }, BreakChords = new[] { 6, 4, 1, 5 }, ChordBeats = 8,
            Form = "intro 16, verse 16, build 16, drop 32, break 16, build 16, drop 32, outro 16",
            Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "o.o.o.o.o.o.o.o.", OpenHat = "..x...x...x...x.",
            Bass = ".xxx.xxx.xxx.xxx", BassCenter = 38,
            Arp = "x.x.x.x.x.x.x.x.", ArpMode = ArpMode.UpDown, ArpCenter = 74,
            LeadRhythm = "x.xx.xx.x.xx.x.xx.xx.xx.x---x---",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Cutoff = 520, FilterEnv = 1.5f, FilterDecay = 0.06f, Attack = 0.002f, Decay = 0.08f, Sustain = 0.4f, Release = 0.03f, Level = 0.42f, Duck = 0.7f },
            LeadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 18, Cutoff = 4000, FilterEnv = 0.5f, Attack = 0.005f, Decay = 0.2f, Sustain = 0.7f, Release = 0.2f, Level = 0.12f, Reverb = 0.4f, Delay = 0.25f, Duck = 0.3f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 22, Attack = 1, Decay = 1, Sustain = 1, Release = 1.5f, Cutoff = 2400, Level = 0.08f, Reverb = 0.6f, Duck = 0.7f },
            ArpPatch = new SynthPatch { Wave = Waveform.Saw, Cutoff = 1500, FilterEnv = 2.5f, FilterDecay = 0.09f, Decay = 0.12f, Sustain = 0, Release = 0.08f, Level = 0.12f, Pan = 0.3f, Delay = 0.35f, Reverb = 0.3f, Duck = 0.5f },
            Kit = new DrumKit { KickStart = 170, KickEnd = 46, KickDecay = 0.3f, ClapLevel = 0.45f, HatLevel = 0.18f, OpenHatDecay = 0.2f },
            ReverbSize = 0.9f, DelayBeats = 0.75f, DelayFeedback = 0.45f,
        },
        // 8: funk: syncopated kick, ghost-note snare, popping octave bass, clavinet stabs, a brassy lead.
        new SongScore
        {
            Style = "funk", Bpm = 108, Root = 64, Mode = ScaleMode.Dorian, Sevenths = true, Swing = 0.12f, Seed = 909, Gain = -1.5f,
            VerseChords = new[] { 1, 4 }, DropChords = new[] { 1, 4, 1, 5 }, ChordBeats = 4,
            Form = "intro 4, verse 16, build 4, drop 16, break 8, verse 8, build 4, drop 16, outro 4",
            Riser = false,
            Kick = "x..x..x...x..x..", Snare = "....x..o.o..x..o", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..............x.", Perc = "o.o.o.o.o.o.o.o.",
            Bass = "x.8.x..x.x8.x..5", BassCenter = 40,
            Stab = ".x.x..x..x.x..x.",
            LeadRhythm = "x-.x.x..x-.x....x-.x.x.x.x------",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Sub = 0.4f, Cutoff = 450, FilterEnv = 2.5f, FilterDecay = 0.07f, Resonance = 0.3f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.3f, Release = 0.04f, Level = 0.5f },
            StabPatch = new SynthPatch { Wave = Waveform.Pulse, PulseWidth = 0.3f, Cutoff = 1600, Resonance = 0.5f, FilterEnv = 1.5f, FilterDecay = 0.05f, Attack = 0.001f, Decay = 0.08f, Sustain = 0, Release = 0.04f, Level = 0.09f, Pan = -0.3f, Reverb = 0.1f },
            LeadPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.7f, Detune = 12, Cutoff = 900, FilterEnv = 1.8f, FilterDecay = 0.18f, Attack = 0.03f, Sustain = 0.8f, Release = 0.1f, Vibrato = 12, Level = 0.2f, Pan = 0.2f, Reverb = 0.2f },
            PadPatch = new SynthPatch { Wave = Waveform.Sine, Wave2 = Waveform.Square, Mix2 = 0.15f, Detune = 1200, Attack = 0.05f, Sustain = 1, Release = 0.2f, Cutoff = 3000, Level = 0.12f, Reverb = 0.2f, Pan = 0.15f },
            Kit = new DrumKit { KickStart = 130, KickEnd = 52, KickDecay = 0.25f, SnareTone = 220, SnareDecay = 0.13f, SnareLevel = 0.55f, HatLevel = 0.17f, OpenHatDecay = 0.2f, PercLevel = 0.12f, SnareReverb = 0.12f },
            ReverbSize = 0.35f, DelayBeats = 0.5f,
        },
        // 9: ambient techno: a soft steady kick, rim clicks, glassy bells echoing over slow Lydian pads.
        new SongScore
        {
            Style = "ambient techno", Bpm = 126, Root = 65, Mode = ScaleMode.Lydian, Sevenths = true, Seed = 1010, Gain = -6.1f,
            VerseChords = new[] { 1, 2 }, DropChords = new[] { 1, 2, 6, 5 }, ChordBeats = 8,
            Form = "intro 16, verse 16, build 8, drop 24, break 16, build 8, drop 24, outro 16",
            SnareRoll = false,
            Kick = "x...x...x...x...", Hat = "..x...x...x...x.", Perc = "..x..x....x..x..", Snare = "", Clap = "........x.......",
            Bass = "..x...x...x...x.", BassCenter = 38,
            Arp = "x..x..x..x..x.x.", ArpMode = ArpMode.Random, ArpCenter = 76,
            LeadRhythm = "x-------x---x---x-------x-------",
            BassPatch = new SynthPatch { Wave = Waveform.Sine, Sub = 0.2f, Attack = 0.005f, Decay = 0.25f, Sustain = 0.3f, Release = 0.1f, Level = 0.55f, Duck = 0.4f },
            ArpPatch = new SynthPatch { Wave = Waveform.Fm, FmIndex = 1.8f, FmRatio = 3.5f, FilterDecay = 0.25f, Decay = 0.5f, Sustain = 0.05f, Release = 0.6f, Level = 0.14f, Pan = 0.35f, Delay = 0.45f, Reverb = 0.5f },
            LeadPatch = new SynthPatch { Wave = Waveform.Triangle, Wave2 = Waveform.Sine, Mix2 = 0.5f, Transpose = -12, Attack = 0.3f, Decay = 1, Sustain = 0.8f, Release = 0.8f, Vibrato = 6, VibratoRate = 3, Level = 0.2f, Reverb = 0.6f, Delay = 0.3f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 8, Attack = 1.5f, Decay = 1, Sustain = 1, Release = 2, Cutoff = 1100, Resonance = 0.2f, Level = 0.14f, Reverb = 0.7f, Duck = 0.35f },
            Kit = new DrumKit { KickStart = 120, KickEnd = 44, KickDecay = 0.35f, KickLevel = 0.8f, ClapLevel = 0.3f, HatLevel = 0.12f, PercIsRim = true, PercLevel = 0.12f, Reverb = 0.2f, SnareReverb = 0.5f },
            ReverbSize = 0.95f, DelayBeats = 0.75f, DelayFeedback = 0.5f,
        },
        // 10: breakbeat: a chopped two-bar break, a squelching resonant acid bass, hard stabs.
        new SongScore
        {
            Style = "breakbeat", Bpm = 132, Root = 67, Mode = ScaleMode.Minor, Seed = 1111, Gain = -2.2f,
            VerseChords = new[] { 1, 1, 6, 7 }, DropChords = new[] { 1, 6, 4, 7 },
            Kick = "x.....x...x.....x.x.......x.....", Snare = "....x..o.o..x.o.....x..o.o..x..o", Hat = "xoxoxxoxxoxoxxox", OpenHat = "..............x.",
            Bass = "x.x8.x.xx.5.x.8x", BassCenter = 38,
            Stab = ".......x.......x",
            LeadRhythm = "x.x.x---....x.x.x.x.x---........",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Cutoff = 350, Resonance = 0.82f, FilterEnv = 3.2f, FilterDecay = 0.12f, Glide = 0.05f, Attack = 0.002f, Decay = 0.2f, Sustain = 0.5f, Release = 0.04f, Level = 0.36f },
            StabPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.6f, Detune = 15, Cutoff = 2500, FilterEnv = 1.2f, FilterDecay = 0.1f, Decay = 0.2f, Sustain = 0.2f, Release = 0.2f, Level = 0.1f, Reverb = 0.35f, Delay = 0.2f },
            LeadPatch = new SynthPatch { Wave = Waveform.Square, Wave2 = Waveform.Saw, Mix2 = 0.3f, Detune = 7, Cutoff = 2200, FilterEnv = 1, FilterDecay = 0.2f, Sustain = 0.7f, Release = 0.1f, Level = 0.17f, Pan = -0.15f, Reverb = 0.25f, Delay = 0.3f },
            PadPatch = new SynthPatch { Wave = Waveform.Square, Unison = 2, Detune = 10, Attack = 0.4f, Decay = 1, Sustain = 0.8f, Release = 0.6f, Cutoff = 1300, Level = 0.08f, Reverb = 0.4f },
            Kit = new DrumKit { KickStart = 150, KickEnd = 50, KickDecay = 0.28f, SnareTone = 200, SnareDecay = 0.15f, SnareLevel = 0.6f, HatLevel = 0.18f, HatDecay = 0.04f, SnareReverb = 0.15f },
            ReverbSize = 0.5f, DelayBeats = 0.75f,
        },
        // 11: disco: four on the floor, open hats on the off-beat, octave bass, lush strings and a piano riff.
        new SongScore
        {
            Style = "disco", Bpm = 118, Root = 62, Mode = ScaleMode.Major, Sevenths = true, Seed = 1212, Gain = 0f,
            VerseChords = new[] { 1, 3, 4, 5 }, DropChords = new[] { 2, 5, 1, 6 },
            Form = "intro 8, verse 16, build 8, drop 16, break 8, verse 16, build 8, drop 16, outro 8",
            Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "x...x...x...x...", OpenHat = "..x...x...x...x.", Perc = "oxoxoxoxoxoxoxox",
            Bass = "x.8.x.8.x.8.x.8.", BassCenter = 38,
            Stab = "x..x..x.x..x..x.",
            LeadRhythm = "x.x.x---x.x.x---x.x.x.x.x-------",
            BassPatch = new SynthPatch { Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.4f, Cutoff = 700, FilterEnv = 1.5f, FilterDecay = 0.08f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.5f, Release = 0.05f, Level = 0.42f, Duck = 0.2f },
            StabPatch = new SynthPatch { Wave = Waveform.Fm, FmIndex = 2.2f, FmRatio = 1, FilterDecay = 0.15f, Decay = 0.3f, Sustain = 0.1f, Release = 0.15f, Level = 0.09f, Pan = -0.25f, Reverb = 0.2f },
            LeadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 3, Detune = 10, Cutoff = 3200, Attack = 0.06f, Sustain = 0.85f, Release = 0.3f, Vibrato = 14, VibratoRate = 5.5f, Level = 0.13f, Pan = 0.15f, Reverb = 0.4f, Delay = 0.15f },
            PadPatch = new SynthPatch { Wave = Waveform.Saw, Unison = 2, Detune = 16, Attack = 0.4f, Decay = 1, Sustain = 0.9f, Release = 0.6f, Cutoff = 2800, Level = 0.09f, Reverb = 0.45f, Duck = 0.3f },
            Kit = new DrumKit { KickStart = 140, KickEnd = 50, KickDecay = 0.28f, ClapLevel = 0.45f, HatLevel = 0.14f, OpenHatDecay = 0.22f, PercLevel = 0.14f },
            ReverbSize = 0.55f, DelayBeats = 0.75f,
        },
    };

    /// <summary>Songs with a score of their own.</summary>
    public static int Count => s_scores.Length;

    /// <summary>
    /// The score for catalogue song <paramref name="id"/>. A catalogue longer than the twelve scores gets
    /// variations of them (another key and seed), so every song still has music.
    /// </summary>
    public static SongScore For(int id)
    {
        // The check has to come before the arithmetic, because in C# the remainder takes the sign
        // of the dividend. With twelve scores, id -1 would give index -1 and fail with a less
        // helpful exception, while id -12 would give index 0 and round -1, and so quietly return
        // entry 0 moved down by 5 semitones. There is no upper limit: any id from 0 up has a
        // score.
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), id, "Song ids start at 0.");
        // Wraps the id round the table, so the index stays within 0..11 for twelve scores: id 11
        // gives entry 11, id 12 gives entry 0 again and id 29 gives entry 5.
        var score = s_scores[id % s_scores.Length];
        // Whole-number division counts the completed passes through the table: 0 for ids 0..11, 1
        // for 12..23, 2 for 24..35. Together with the remainder it identifies the id, so two ids
        // that share an entry always differ in their round.
        int round = id / s_scores.Length;
        // Round 0 returns the table's own object, with no copy. Later rounds make a new record, so
        // the table entry keeps its values, but the copy is shallow and shares the chord arrays
        // with it. Id 12 is entry 0 with Root 70 and Seed 108, id 24 has Root 75 and Seed 115. As
        // only the pitch class of Root counts, steps of 5 semitones pass through all twelve keys
        // before round 12 returns to the first, by then with a Seed 84 higher. Root and Seed are
        // part of the fingerprint, so a variation does not reuse its base song's cached render.
        return round == 0 ? score : score with { Root = score.Root + 5 * round, Seed = score.Seed + 7 * round };
    }
}
