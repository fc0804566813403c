namespace Floatline.Content.Data;

/// <summary>A content file that does not parse or breaks a rule the game relies on.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string resource, string problem, long? line = null, long? column = null, Exception? inner = null)
        : base(Describe(resource, problem, line, column), inner)
    {
        Resource = resource;
    }

    public string Resource { get; }

    private static string Describe(string resource, string problem, long? line, long? column) =>
        line is null ? $"{resource}: {problem}" : $"{resource} (line {line}, column {column}): {problem}";
}
