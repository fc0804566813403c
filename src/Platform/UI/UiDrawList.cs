using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>
/// The UI of one frame as a flat list of primitives in drawing order (back to front). It is rebuilt by
/// <see cref="UiSystem.BuildDrawList"/> into the same storage each frame, so holding on to
/// <see cref="Commands"/> past the next build shows the next frame's commands.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private readonly List<UiRect> _clipStack = new();

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The clip now in force, if any (window pixels, y down).</summary>
    public UiRect? CurrentClip => _clipStack.Count > 0 ? _clipStack[^1] : null;

    public void Clear()
    {
        // Drop references (textures, strings) of the previous frame so they can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
        _clipStack.Clear();
    }

    public void Add(in UiDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void AddQuad(Vector2 topLeft, Vector2 size, float rotation, Color color, Texture? texture = null, UiRect source = default) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, Position = topLeft, Size = size, Rotation = rotation, Color = color,
            Texture = texture, Source = source,
        });

    public void AddTriangle(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color, Texture? texture)
    {
        // Keep the winding counter-clockwise on screen (y down): the signed area is negative then.
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross > 0)
        {
            (p1, p2) = (p2, p1);
            (uv1, uv2) = (uv2, uv1);
        }
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Triangle, P0 = p0, P1 = p1, P2 = p2, Uv0 = uv0, Uv1 = uv1, Uv2 = uv2,
            Color = color, Texture = texture,
        });
    }

    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, bool bold) =>
        AddText(text.AsMemory(), topLeft, fontSize, color, bold);

    /// <summary>A line of text whose characters stay unchanged until the list is built again.</summary>
    public void AddText(ReadOnlyMemory<char> text, Vector2 topLeft, float fontSize, Color color, bool bold) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Chars = text, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold });

    /// <summary>Starts clipping to <paramref name="clip"/> intersected with the clip in force.</summary>
    public void PushClip(UiRect clip)
    {
        if (_clipStack.Count > 0) clip = clip.Intersect(_clipStack[^1]);
        _clipStack.Add(clip);
        Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Clip = clip });
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clipStack.RemoveAt(_clipStack.Count - 1);
        bool outer = _clipStack.Count > 0;
        Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, HasOuterClip = outer, Clip = outer ? _clipStack[^1] : default });
    }
}
