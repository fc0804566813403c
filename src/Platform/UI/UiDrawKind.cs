namespace Floatline.Platform.UI;

/// <summary>What a <see cref="UiDrawCommand"/> asks the renderer to do.</summary>
public enum UiDrawKind
{
    /// <summary>
    /// A rectangle, rotated about its top-left corner: <see cref="UiDrawCommand.Position"/> is that corner,
    /// <see cref="UiDrawCommand.Size"/> its width and height, <see cref="UiDrawCommand.Rotation"/> degrees
    /// clockwise on screen. With a texture, <see cref="UiDrawCommand.Source"/> is the texture region in
    /// pixels (row 0 at the top; a negative width means mirrored); without one, a plain colour.
    /// </summary>
    Quad,

    /// <summary>
    /// One triangle <see cref="UiDrawCommand.P0"/>, P1, P2 (counter-clockwise as seen on screen) with texture
    /// coordinates <see cref="UiDrawCommand.Uv0"/>, Uv1, Uv2 normalised over the whole texture (0,0 = top-left);
    /// without a texture a plain colour. Radial fills are made of these.
    /// </summary>
    Triangle,

    /// <summary>
    /// One line of text: <see cref="UiDrawCommand.Text"/> with its top-left at <see cref="UiDrawCommand.Position"/>,
    /// <see cref="UiDrawCommand.FontSize"/> pixels tall, <see cref="UiDrawCommand.Bold"/>. Wrapping and
    /// alignment are already done; draw it as it stands.
    /// </summary>
    Text,

    /// <summary>Start clipping to <see cref="UiDrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,

    /// <summary>
    /// End the current clip. When <see cref="UiDrawCommand.HasOuterClip"/> is set, clipping continues with
    /// <see cref="UiDrawCommand.Clip"/> (the enclosing mask's rectangle); otherwise clipping stops.
    /// </summary>
    PopClip,
}
