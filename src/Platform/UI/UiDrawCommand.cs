using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>
/// One primitive of the UI draw list, in window pixels from the top-left corner, y down (the renderer's
/// convention; input uses y up). Colours are final: tints, pressed states and group alpha are applied.
/// Which fields matter depends on <see cref="Kind"/>.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Picture to sample, or none for a plain colour.</summary>
    public Texture? Texture { get; init; }

    public Color Color { get; init; }

    /// <summary>Quad: top-left corner. Text: top-left of the line.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Quad: width and height before rotation.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Quad: degrees clockwise on screen about <see cref="Position"/>.</summary>
    public float Rotation { get; init; }

    /// <summary>Quad: texture region in pixels, row 0 at the top; none (zero size) for the whole picture.</summary>
    public UiRect Source { get; init; }

    /// <summary>Quad: the region of <paramref name="texture"/> to draw, <see cref="Source"/> or the whole picture when none was given.</summary>
    public UiRect SourceIn(Texture texture) =>
        Source.Width == 0 && Source.Height == 0 ? new UiRect(0, 0, texture.Width, texture.Height) : Source;

    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public Vector2 P2 { get; init; }
    public Vector2 Uv0 { get; init; }
    public Vector2 Uv1 { get; init; }
    public Vector2 Uv2 { get; init; }

    /// <summary>Text: the characters of the line (a string's, or a counter's own digits).</summary>
    public ReadOnlyMemory<char> Chars { get; init; }

    /// <summary>Text: glyph height in pixels.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    /// <summary>PushClip / PopClip: the clip rectangle in window pixels (top-left corner, y down).</summary>
    public UiRect Clip { get; init; }

    public bool HasOuterClip { get; init; }

    public override string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text '{Chars}' at {Position} size {FontSize}",
        UiDrawKind.Quad => $"Quad {Position} {Size} rot {Rotation} tex {Texture?.Name ?? "-"}",
        UiDrawKind.Triangle => $"Triangle {P0} {P1} {P2}",
        _ => $"{Kind} {Clip}",
    };
}
