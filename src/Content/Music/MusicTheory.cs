namespace Floatline.Content.Music;

/// <summary>Scales, diatonic chords and placing notes in a register.</summary>
internal static class MusicTheory
{
    private static readonly int[][] s_scales =
    {
        new[] { 0, 2, 4, 5, 7, 9, 11 }, // major
        new[] { 0, 2, 3, 5, 7, 8, 10 }, // natural minor
        new[] { 0, 2, 3, 5, 7, 9, 10 }, // dorian
        new[] { 0, 2, 4, 5, 7, 9, 10 }, // mixolydian
        new[] { 0, 1, 3, 5, 7, 8, 10 }, // phrygian
        new[] { 0, 2, 4, 6, 7, 9, 11 }, // lydian
    };

    /// <summary>Semitones above the tonic of scale step <paramref name="step"/> (0 = tonic; negative and beyond 6 cross octaves).</summary>
    public static int StepToSemitones(ScaleMode mode, int step)
    {
        var scale = s_scales[(int)mode];
        int octave = (int)Math.Floor(step / 7.0);
        return octave * 12 + scale[step - octave * 7];
    }

    /// <summary>The chord on scale degree 1..7, as semitones above the tonic, root first (a triad, or with its seventh).</summary>
    public static int[] Chord(ScaleMode mode, int degree, bool seventh)
    {
        if (degree is < 1 or > 7) throw new FormatException($"Chord degree {degree} is not 1..7.");
        int d = degree - 1;
        var tones = new List<int> { StepToSemitones(mode, d), StepToSemitones(mode, d + 2), StepToSemitones(mode, d + 4) };
        if (seventh) tones.Add(StepToSemitones(mode, d + 6));
        return tones.ToArray();
    }

    /// <summary>The note of pitch class <paramref name="pitchClass"/> nearest to <paramref name="center"/> (ties go down).</summary>
    public static int Near(int pitchClass, int center)
    {
        int pc = ((pitchClass % 12) + 12) % 12;
        int note = center - (((center - pc) % 12) + 12) % 12; // at or below center
        return center - note > 6 ? note + 12 : note;
    }

    /// <summary>The chord tone (any octave) nearest to <paramref name="note"/>.</summary>
    public static int SnapToChord(int note, int tonic, int[] chord)
    {
        int best = note, bestDistance = int.MaxValue;
        foreach (var tone in chord)
        {
            int candidate = Near(tonic + tone, note);
            int distance = Math.Abs(candidate - note);
            if (distance < bestDistance) { best = candidate; bestDistance = distance; }
        }
        return best;
    }
}
