namespace Floatline.Content.Music;

/// <summary>
/// Fits a score's form to an exact length: as many whole bars as fit before a short tail, shared out
/// between the sections in proportion to their weights, in whole phrases of two bars where it can.
/// </summary>
internal static class SongArrangement
{
    /// <summary>Seconds left after the last bar for the final notes to ring out.</summary>
    public const float TailSeconds = 1.5f;

    public static (SectionKind Kind, int Bars)[] ParseForm(string form)
    {
        var sections = new List<(SectionKind, int)>();
        foreach (var item in form.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = item.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2 || !Enum.TryParse<SectionKind>(words[0], ignoreCase: true, out var kind)
                || !int.TryParse(words[1], out int bars) || bars <= 0)
                throw new FormatException($"Form entry '{item}' is not '<section> <bars>' (sections: intro, verse, build, drop, break, outro).");
            sections.Add((kind, bars));
        }
        if (sections.Count == 0) throw new FormatException("The form lists no sections.");
        return sections.ToArray();
    }

    public static List<SongSection> Arrange(SongScore score, int frameCount)
    {
        var form = ParseForm(score.Form);
        double barFrames = BarFrames(score);
        int bars = Math.Max(1, (int)Math.Floor((frameCount - TailSeconds * Dsp.Rate) / barFrames));
        int weights = form.Sum(f => f.Bars);
        var result = new List<SongSection>();
        int start = 0, cumulative = 0;
        for (int i = 0; i < form.Length; i++)
        {
            cumulative += form[i].Bars;
            int end = i == form.Length - 1 ? bars : (int)Math.Round(bars * (double)cumulative / weights / 2) * 2;
            end = Math.Clamp(end, start, bars);
            if (end > start)
                result.Add(new SongSection(form[i].Kind, start, end - start, (long)Math.Round(start * barFrames), (long)Math.Round(end * barFrames)));
            start = end;
        }
        return result;
    }

    public static double BarFrames(SongScore score) => 4 * 60.0 / score.Bpm * Dsp.Rate;
}
