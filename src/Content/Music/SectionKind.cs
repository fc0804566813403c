namespace Floatline.Content.Music;

/// <summary>The parts of a song's form; each brings in or takes out instruments.</summary>
public enum SectionKind
{
    Intro,
    Verse,
    Build,
    Drop,
    Break,
    Outro,
}
