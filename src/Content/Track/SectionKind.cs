namespace Floatline.Content.Track;

/// <summary>What is built along one interval of a piece's centre line.</summary>
public enum SectionKind
{
    /// <summary>The open trough with rails.</summary>
    Trough,
    /// <summary>The trough closed into a ring-patterned tube overhead.</summary>
    Pipe,
    /// <summary>Nothing: the rider is in the air.</summary>
    Air,
}
