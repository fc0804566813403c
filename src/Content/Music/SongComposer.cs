/*
 * Composition runs once per instance: Compose builds the composer, whose constructor fits the
 * sections to the length, then ComposeAll draws the two hooks and walks the song section by
 * section, bar by bar and sixteenth by sixteenth. At each step Plays gates a part, Hit reads its
 * looping pattern and MusicTheory turns chords into pitches; the lead follows once per bar. The
 * parts share one dice sequence and one event list, filled through Add. Because the dice are drawn
 * in the order the notes are written, reordering or adding a draw changes what is drawn after it.
 */
namespace Floatline.Content.Music;

/// <summary>
/// Turns a score into the notes of a song of an exact length: the arrangement decides which parts play
/// in each section, the patterns give the rhythms, the chords give the pitches, and the lead's hooks are
/// composed from the seed (a drop hook and a verse hook, each an eight-bar question and answer).
/// </summary>
internal sealed class SongComposer
{
    private readonly SongScore _score;
    private readonly int _frameCount;
    /// <summary>
    /// Frames in one sixteenth note, kept fractional because StepFrame multiplies it by steps
    /// counted from the song's start; at 120 BPM it is 0.125 seconds of frames.
    /// </summary>
    private readonly double _stepFrames;
    private readonly Dice _dice;
    private readonly List<NoteEvent> _events = new();
    private readonly int _tonic;

    private SongComposer(SongScore score, int frameCount)
    {
        _score = score;
        _frameCount = frameCount;
        _stepFrames = 60.0 / score.Bpm / 4 * Dsp.Rate;
        _dice = new Dice(score.Seed);
        // Reduces the root to a pitch class in 0..11, negative roots included: 57 and -3 both
        // become 9. The register comes later, from each part's center.
        _tonic = ((score.Root % 12) + 12) % 12;
        Sections = SongArrangement.Arrange(score, frameCount);
    }

    public List<SongSection> Sections { get; }

    /// <summary>Every note of the song, in start order.</summary>
    public static (List<NoteEvent> Events, List<SongSection> Sections) Compose(SongScore score, int frameCount)
    {
        var composer = new SongComposer(score, frameCount);
        // Each bar writes its sixteen steps first and its lead afterwards, so the list is not in
        // start order until the sort below.
        composer.ComposeAll();
        // A stable order: notes that start together keep the order they were written in (melody before harmony).
        var events = composer._events.OrderBy(e => e.Start).ToList();
        return (events, composer.Sections);
    }

    /// <summary>
    /// Step counts sixteenths from the start of the hook (0..127 over eight bars), Steps is the
    /// length in sixteenths, and Degree is a scale step with 0 as the tonic, which may be negative.
    /// </summary>
    private readonly record struct HookNote(int Step, int Steps, int Degree);

    private void ComposeAll()
    {
        // Both hooks are drawn before the first note, and each call picks a motif of its own, so
        // the verse hook is not a thinned copy of the drop hook.
        var dropHook = ComposeHook(_score.LeadRhythm, sparse: false);
        var verseHook = ComposeHook(_score.LeadRhythm, sparse: true);
        if (_score.Vinyl) Add(0, _frameCount, Part.Vinyl, 0, 1);

        int dropsSoFar = 0;
        foreach (var section in Sections)
        {
            // The riser is one note as long as the build, so it peaks into the next section and
            // keeps sounding through the last beat, where the build's drums and bass stop.
            if (_score.Riser && section.Kind == SectionKind.Build)
                Add(section.StartFrame, (int)(section.EndFrame - section.StartFrame), Part.Riser, 0, 1);
            if (_score.Riser && section.Kind is SectionKind.Drop or SectionKind.Break)
                Add(section.StartFrame, (int)(2 * Dsp.Rate), Part.Crash, 0, section.Kind == SectionKind.Drop ? 1f : 0.6f);

            var progression = section.Kind switch
            {
                SectionKind.Drop => _score.DropChords ?? _score.VerseChords,
                SectionKind.Break => _score.BreakChords ?? _score.VerseChords,
                _ => _score.VerseChords,
            };
            int arpIndex = 0;
            int previousChord = -1;
            for (int bar = 0; bar < section.Bars; bar++)
            {
                for (int step = 0; step < 16; step++)
                {
                    // Patterns are read by the step from the song's start, so one whose length
                    // does not divide a bar, say 12 steps, runs on across bars and sections
                    // instead of restarting.
                    int globalStep = (section.StartBar + bar) * 16 + step;
                    long frame = StepFrame(globalStep);
                    float progress = (bar * 16 + step) / (section.Bars * 16f);
                    // Chords, unlike patterns, count from the section's start, so every section
                    // opens on the first chord of its progression.
                    int beatInSection = bar * 4 + step / 4;
                    // With four beats to a chord and four chords, beat 18 gives 18 / 4 = 4, which
                    // wraps to chord 0. ChordBeats must not be zero.
                    int chordIndex = beatInSection / _score.ChordBeats % progression.Length;
                    var chord = MusicTheory.Chord(_score.Mode, progression[chordIndex], _score.Sevenths);
                    bool chordStarts = step % 4 == 0 && (beatInSection % _score.ChordBeats == 0);
                    // Steps 12 to 15 of a build's final bar skip the drums, bass, stab and arp,
                    // leaving a gap just before the next section lands.
                    bool lastBeatOfBuild = section.Kind == SectionKind.Build && bar == section.Bars - 1 && step >= 12;

                    if (!lastBeatOfBuild)
                    {
                        Drums(section, bar, step, globalStep, frame, progress);
                        Bass(section.Kind, progress, globalStep, frame, chord);
                        if (Plays(Part.Stab, section.Kind, progress)) Pattern(_score.Stab, globalStep, frame, Part.Stab, chord, _score.PadCenter, 1.5f);
                        if (Plays(Part.Arp, section.Kind, progress) && Hit(_score.Arp, globalStep) is float arpVelocity)
                        {
                            if (chordIndex != previousChord) arpIndex = 0;
                            float v = arpVelocity * (section.Kind == SectionKind.Break ? 0.65f : 1f);
                            Add(frame, (int)(_stepFrames * 0.9), Part.Arp, ArpNote(chord, arpIndex++), Humanize(v, 0.05f));
                        }
                        previousChord = chordIndex;
                    }
                    if (chordStarts && Plays(Part.Pad, section.Kind, progress))
                    {
                        // Near the end of the outro a chord holds to the song's last frame and so
                        // fills the tail after the final bar: with 4 beats to a chord this covers
                        // the last bar, with 8 the last two. Elsewhere a chord runs 0.03 seconds
                        // past the next one's start, so the pad has no hole between chords.
                        long end = section.Kind == SectionKind.Outro && bar >= section.Bars - 1 - (_score.ChordBeats - 1) / 4
                            ? _frameCount
                            : StepFrame(globalStep + _score.ChordBeats * 4) + (long)(0.03 * Dsp.Rate);
                        // globalStep - step + 12 is step 12 of this bar, so a chord begun in the
                        // build's last bar stops where the other parts fall silent.
                        if (section.Kind == SectionKind.Build && bar == section.Bars - 1) end = Math.Min(end, StepFrame(globalStep - step + 12));
                        foreach (var tone in chord)
                            Add(frame, (int)Math.Max(1, end - frame), Part.Pad, MusicTheory.Near(_tonic + tone, _score.PadCenter), 0.8f);
                    }
                }
                // dropsSoFar is raised only after a drop has been written, so the first drop has
                // the plain hook and the harmony starts with the second.
                Lead(section, bar, section.Kind == SectionKind.Drop || section.Kind == SectionKind.Break ? dropHook : verseHook, progression, harmony: section.Kind == SectionKind.Drop && dropsSoFar > 0);
            }
            if (section.Kind == SectionKind.Drop) dropsSoFar++;
        }
    }

    /// <summary>Which parts sound in which part of which section.</summary>
    private bool Plays(Part part, SectionKind kind, float progress) => kind switch
    {
        SectionKind.Intro => part switch
        {
            Part.Pad or Part.Arp => true,
            Part.Perc => progress >= 0.25f,
            Part.Hat or Part.Kick => progress >= 0.5f,
            Part.Bass => progress >= 0.75f,
            _ => false,
        },
        SectionKind.Verse => part is not (Part.OpenHat or Part.Arp or Part.Crash),
        SectionKind.Build => part switch
        {
            Part.Kick => progress < 0.75f,
            Part.Lead or Part.OpenHat or Part.Clap or Part.Stab => false,
            _ => true,
        },
        SectionKind.Drop => true,
        SectionKind.Break => part is Part.Pad or Part.Arp or Part.Perc or Part.Lead,
        SectionKind.Outro => progress < 0.5f ? part is not (Part.Lead or Part.OpenHat or Part.Clap) : part is Part.Pad or Part.Arp or Part.Perc,
        _ => false,
    };

    private void Drums(SongSection section, int bar, int step, int globalStep, long frame, float progress)
    {
        var kind = section.Kind;
        var kick = kind == SectionKind.Drop && _score.DropKick is not null ? _score.DropKick : _score.Kick;
        var snare = kind == SectionKind.Drop && _score.DropSnare is not null ? _score.DropSnare : _score.Snare;
        var kit = _score.Kit;
        // Bar 0 is left out because ComposeAll already puts a louder crash on the drop's first
        // frame; this one marks bars 8, 16 and so on.
        if (_score.Riser && kind == SectionKind.Drop && bar % 8 == 0 && bar > 0 && step == 0)
            Add(frame, (int)(1.5 * Dsp.Rate), Part.Crash, 0, 0.45f);
        if (Plays(Part.Kick, kind, progress) && Hit(kick, globalStep) is float k) Add(frame, (int)(kit.KickDecay * Dsp.Rate * 1.5f), Part.Kick, 0, k);
        // The branches from here make the snare play from one source per step: the build's roll,
        // else the phrase fill, else the pattern. In an eight-bar build the roll hits every fourth
        // step in bars 0 to 3, every second in bars 4 and 5, and every step from bar 6.
        if (kind == SectionKind.Build && _score.SnareRoll)
        {
            int n = section.Bars;
            int every = bar < n / 2 ? 4 : bar < n * 3 / 4 ? 2 : 1;
            if (step % every == 0) Add(frame, (int)(kit.SnareDecay * Dsp.Rate * 2), Part.Snare, 0, 0.25f + 0.6f * progress);
        }
        else if (kind is SectionKind.Verse or SectionKind.Drop && bar % 8 == 7 && step >= 12 && bar < section.Bars - 1 && _score.Snare.Length > 0)
        {
            // A fill on the last beat of each eight-bar phrase leads the ear into the next one.
            Add(frame, (int)(kit.SnareDecay * Dsp.Rate * 2), Part.Snare, 0, Humanize(0.45f + 0.15f * (step - 12), 0.04f));
        }
        else if (Plays(Part.Snare, kind, progress) && Hit(snare, globalStep) is float s)
            Add(frame, (int)(kit.SnareDecay * Dsp.Rate * 2), Part.Snare, 0, Humanize(s, 0.05f));
        if (Plays(Part.Clap, kind, progress) && Hit(_score.Clap, globalStep) is float c) Add(frame, (int)(0.3 * Dsp.Rate), Part.Clap, 0, Humanize(c, 0.05f));
        if (Plays(Part.Hat, kind, progress) && Hit(_score.Hat, globalStep) is float h) Add(frame, (int)(kit.HatDecay * Dsp.Rate * 3), Part.Hat, 0, Humanize(h, 0.18f));
        if (Plays(Part.OpenHat, kind, progress) && Hit(_score.OpenHat, globalStep) is float o) Add(frame, (int)(kit.OpenHatDecay * Dsp.Rate * 2), Part.OpenHat, 0, Humanize(o, 0.08f));
        if (Plays(Part.Perc, kind, progress) && Hit(_score.Perc, globalStep) is float p) Add(frame, (int)(0.12 * Dsp.Rate), Part.Perc, 0, Humanize(p, 0.2f));
    }

    private void Bass(SectionKind kind, float progress, int globalStep, long frame, int[] chord)
    {
        if (!Plays(Part.Bass, kind, progress) || _score.Bass.Length == 0) return;
        var pattern = _score.Bass;
        int at = globalStep % pattern.Length;
        char c = pattern[at];
        // A '-' adds nothing here because the note before it already took the hold into its length
        // through HoldsAfter.
        if (c is '.' or '-') return;
        // Intervals come from the current chord, so '3' is 4 semitones over a major triad and 3
        // over a minor one. A '7' on a chord without a seventh goes 3 above the fifth, and any
        // other character plays the root, which is looser than Hit.
        int interval = c switch
        {
            '3' => chord[1] - chord[0],
            '5' => chord[2] - chord[0],
            '7' => chord.Length > 3 ? chord[3] - chord[0] : chord[2] - chord[0] + 3,
            '8' => 12,
            _ => 0,
        };
        // Only the root is placed near the center, at most six semitones away; the interval is
        // added afterwards, so the other notes stay above their root.
        int root = MusicTheory.Near(_tonic + chord[0], _score.BassCenter);
        int holds = HoldsAfter(pattern, at);
        float velocity = c == 'o' ? 0.55f : 1f;
        // In builds the bass pulses on its roots, rising in strength towards the drop.
        if (kind == SectionKind.Build) velocity *= 0.5f + 0.5f * progress;
        Add(frame, (int)(_stepFrames * (holds + 0.85)), Part.Bass, root + interval, Humanize(velocity, 0.04f));
    }

    private void Pattern(string pattern, int globalStep, long frame, Part part, int[] chord, int center, float steps)
    {
        if (Hit(pattern, globalStep) is not float v) return;
        int holds = HoldsAfter(pattern, globalStep % pattern.Length);
        // Each tone is placed near the center by itself, so chords come out as close inversions:
        // with tonic 0 and center 60, the chord 7, 11, 14 becomes 55, 59, 62.
        foreach (var tone in chord)
            Add(frame, (int)(_stepFrames * (steps + holds)), part, MusicTheory.Near(_tonic + tone, center), Humanize(v, 0.05f));
    }

    private float ArpNote(int[] chord, int index)
    {
        // The arp covers the chord over two octaves. For a triad of 0, 4, 7 that is six positions,
        // and position 4 is tone 1 in octave 1, 16 semitones above the base note.
        int count = chord.Length * 2;
        int i = _score.ArpMode switch
        {
            ArpMode.Down => count - 1 - index % count,
            ArpMode.UpDown => PingPong(index, count),
            ArpMode.Random => _dice.Below(count),
            _ => index % count,
        };
        int baseNote = MusicTheory.Near(_tonic + chord[0], _score.ArpCenter - 5);
        int octave = i / chord.Length;
        return baseNote + (chord[i % chord.Length] - chord[0] + 12) % 12 + 12 * octave;
    }

    private static int PingPong(int index, int count)
    {
        // The period leaves out the repeat of both end notes: a count of 6 gives 0 1 2 3 4 5 4 3 2
        // 1 and starts over. The count must be at least 2, or the modulo divides by zero; ArpNote
        // passes twice the chord's size.
        int period = 2 * count - 2;
        int p = index % period;
        return p < count ? p : period - p;
    }

    /// <summary>
    /// An eight-bar hook: a two-bar motif walked through the scale from the seed, then its repeat with a new
    /// ending (on the fifth, an open question), the motif again, and an ending on the tonic (the answer).
    /// The sparse verse hook keeps every other onset.
    /// </summary>
    private List<HookNote> ComposeHook(string rhythm, bool sparse)
    {
        var onsets = new List<(int Step, int Steps)>();
        if (rhythm.Length == 0) return new List<HookNote>();
        // The motif is always 32 steps, two bars: a shorter rhythm repeats to fill them and a
        // longer one is cut off.
        for (int i = 0; i < 32; i++)
        {
            char c = rhythm[i % rhythm.Length];
            if (c is not ('x' or 'o')) continue;
            onsets.Add((i, 1 + HoldsAfter(rhythm, i % rhythm.Length)));
        }
        if (sparse) onsets = onsets.Where((_, i) => i % 2 == 0).ToList();
        if (onsets.Count == 0) return new List<HookNote>();

        var motif = new int[onsets.Count];
        int degree = _dice.Pick(new[] { 0, 2, 4, 4, 7 });
        int[] moves = { -2, -1, -1, 0, 1, 1, 2, 3, -3 };
        for (int i = 0; i < motif.Length; i++)
        {
            motif[i] = degree;
            int move = _dice.Pick(moves);
            // Turning the walk back at 7 and at -1 keeps the melody in a singable span. As a move
            // is at most three, it reaches no further than 6 + 3 = 9 or 0 - 3 = -3.
            if (degree >= 7) move = -Math.Abs(move);
            if (degree <= -1) move = Math.Abs(move);
            degree = Math.Clamp(degree + move, -3, 9);
        }

        var hook = new List<HookNote>();
        for (int phrase = 0; phrase < 4; phrase++)
        {
            // Only phrases 1 and 3 get a new ending, over their last three notes or fewer when the
            // motif is shorter; phrases 0 and 2 repeat the motif as drawn.
            int tail = phrase % 2 == 1 ? Math.Min(3, motif.Length) : 0;
            int ending = phrase == 3 ? 0 : 4;
            for (int i = 0; i < onsets.Count; i++)
            {
                int d = motif[i];
                int fromEnd = onsets.Count - 1 - i;
                // The final note takes the ending degree, or the same degree seven steps up, an
                // octave. Those before it close in from either side: with ending 4, the note two
                // from the end starts from 6 or 2, plus 0 or 1.
                if (fromEnd < tail)
                    d = fromEnd == 0 ? ending + (_dice.Below(3) == 0 ? 7 : 0) : Math.Clamp(ending + fromEnd * (_dice.Below(2) == 0 ? 1 : -1) + _dice.Below(2), -3, 9);
                // The last note of an ending is held to the end of its two bars: an onset at step
                // 28 lasts at least 4 steps.
                int steps = fromEnd == 0 && phrase % 2 == 1 ? Math.Max(onsets[i].Steps, 32 - onsets[i].Step) : onsets[i].Steps;
                hook.Add(new HookNote(phrase * 32 + onsets[i].Step, steps, d));
            }
        }
        return hook;
    }

    private void Lead(SongSection section, int bar, List<HookNote> hook, int[] progression, bool harmony)
    {
        if (hook.Count == 0 || _score.LeadPatch is null) return;
        float progress = bar / (float)section.Bars;
        if (!Plays(Part.Lead, section.Kind, progress)) return;
        if (section.Kind == SectionKind.Break && progress < 0.5f) return;
        // The verse answers the beat every other four bars rather than talking over it all the time.
        if (section.Kind == SectionKind.Verse && (bar / 4) % 2 == 0) return;
        // The hook restarts with each section. As a verse is silent in the first four of every
        // eight bars, it plays only hook bars 4 to 7, the half that ends on the tonic.
        int hookBar = bar % 8;
        int leadTonic = MusicTheory.Near(_tonic, _score.LeadCenter - 4);
        float velocity = section.Kind == SectionKind.Drop ? 1f : 0.75f;
        foreach (var note in hook)
        {
            if (note.Step / 16 != hookBar) continue;
            int stepInSection = bar * 16 + note.Step % 16;
            if (stepInSection >= section.Bars * 16) continue;
            int beatInSection = stepInSection / 4;
            // This must pick chords the way ComposeAll does, or the lead would snap to a different
            // chord from the one the pad and bass are playing.
            var chord = MusicTheory.Chord(_score.Mode, progression[beatInSection / _score.ChordBeats % progression.Length], _score.Sevenths);
            int pitch = leadTonic + MusicTheory.StepToSemitones(_score.Mode, note.Degree);
            // Notes on a beat move to the nearest chord tone, so 65 over a chord of 0, 4, 7 on
            // tonic 0 becomes 64; notes off the beat keep their scale pitch as passing notes.
            if (note.Step % 4 == 0) pitch = MusicTheory.SnapToChord(pitch, _tonic, chord);
            // Cuts a held note at the section's end so it does not ring over the next section's
            // chords.
            int steps = Math.Min(note.Steps, section.Bars * 16 - stepInSection);
            int globalStep = section.StartBar * 16 + stepInSection;
            long at = StepFrame(globalStep);
            int length = (int)(_stepFrames * (steps - 0.1));
            Add(at, length, Part.Lead, pitch, Humanize(velocity, 0.05f));
            // Later drops double the hook a third below (a chord tone on the beat), so the song grows.
            if (harmony)
            {
                int below = note.Step % 4 == 0
                    ? MusicTheory.SnapToChord(pitch - 4, _tonic, chord)
                    : leadTonic + MusicTheory.StepToSemitones(_score.Mode, note.Degree - 2);
                // Keeps the second voice strictly under the melody.
                if (below >= pitch) below -= 12;
                Add(at, length, Part.Lead, below, Humanize(velocity * 0.55f, 0.05f));
            }
        }
    }

    /// <summary>
    /// Swing delays every odd sixteenth by a fraction of a step: at 120 BPM a swing of 0.2 makes it
    /// 0.025 seconds late. Parts on the grid must take their starts from here to swing together.
    /// </summary>
    private long StepFrame(int globalStep)
    {
        double t = globalStep * _stepFrames;
        if (globalStep % 2 == 1) t += _score.Swing * _stepFrames;
        return (long)Math.Round(t);
    }

    /// <summary>
    /// Null means no new note: a rest, a hold or an empty pattern, which silences the part. Callers
    /// draw from the dice only after a hit.
    /// </summary>
    private static float? Hit(string pattern, int globalStep)
    {
        if (pattern.Length == 0) return null;
        return pattern[globalStep % pattern.Length] switch
        {
            'x' or 'X' or '1' or '3' or '5' or '7' or '8' => 1f,
            'o' => 0.45f,
            _ => null,
        };
    }

    /// <summary>
    /// Counts the '-' after a note, wrapping past the pattern's end because patterns loop: in
    /// "--x-" the note at 2 has 3 holds. The bound on i stops the count after one lap.
    /// </summary>
    private static int HoldsAfter(string pattern, int at)
    {
        int holds = 0;
        for (int i = 1; i < pattern.Length && pattern[(at + i) % pattern.Length] == '-'; i++) holds++;
        return holds;
    }

    /// <summary>
    /// Scales by 1 - amount when Unit gives 0 and leaves the velocity alone at 0.5; with 0.18 the
    /// lowest factor is 0.82. Each call spends one draw.
    /// </summary>
    private float Humanize(float velocity, float amount) => velocity * (1f - amount + 2 * amount * _dice.Unit());

    private void Add(long start, int length, Part part, float note, float velocity)
    {
        // Notes starting at or past the end are dropped and the rest trimmed, so no event runs
        // beyond the song's last frame. The velocity limit of 1.2 leaves room for full hits that
        // Humanize has pushed above 1.
        if (start >= _frameCount || length <= 0) return;
        length = (int)Math.Min(length, _frameCount - start);
        _events.Add(new NoteEvent(start, length, part, note, Math.Clamp(velocity, 0f, 1.2f)));
    }
}
