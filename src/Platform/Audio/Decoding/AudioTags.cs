namespace Floatline.Platform.Audio.Decoding;

/// <summary>What a file's tags say about it; empty texts where it says nothing.</summary>
public sealed record AudioTags(string Title, string Artist)
{
    public static AudioTags None { get; } = new("", "");

    /// <summary>Reads TITLE= and ARTIST= from Vorbis-style comments (Ogg Vorbis, Opus, FLAC).</summary>
    public static AudioTags FromComments(IEnumerable<string> comments)
    {
        string title = "", artist = "";
        foreach (var comment in comments)
        {
            int eq = comment.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            var key = comment.AsSpan(0, eq);
            var value = Clean(comment[(eq + 1)..]);
            if (title.Length == 0 && key.Equals("TITLE", StringComparison.OrdinalIgnoreCase)) title = value;
            else if (artist.Length == 0 && key.Equals("ARTIST", StringComparison.OrdinalIgnoreCase)) artist = value;
        }
        return new AudioTags(title, artist);
    }

    /// <summary>Trims a tag text, drops control characters and caps its length so a hostile tag cannot flood a row.</summary>
    public static string Clean(string text)
    {
        var chars = new System.Text.StringBuilder(Math.Min(text.Length, 120));
        foreach (char c in text)
        {
            if (chars.Length >= 120) break;
            if (!char.IsControl(c)) chars.Append(c);
        }
        return chars.ToString().Trim();
    }
}
