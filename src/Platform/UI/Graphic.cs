using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// Something drawn on a canvas (an <see cref="Image"/> or a <see cref="Text"/>) and, when
/// <see cref="RaycastTarget"/> is set, something the pointer can hit. Drawn with its object's rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    [NotCopied] private Color _stateTint = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer stops on this graphic (and reaches the handlers above it).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>A multiplier on <see cref="Color"/> owned by an interactive control (pressed, disabled).</summary>
    public Color StateTint { get => _stateTint; set => _stateTint = value; }

    /// <summary>The colour actually drawn: colour × state tint × the alpha of enclosing groups.</summary>
    internal Color FinalColor(float alpha) => UiEmitter.Multiply(_color, _stateTint, alpha);

    internal abstract void Emit(in UiEmitter emitter, in UiFrame frame, float alpha);

    /// <summary>Whether a point in the element's local units hits this graphic.</summary>
    internal virtual bool HitsLocal(in UiFrame frame, Vector2 local) => frame.Rect.Contains(local);
}
