using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units with y up.
/// Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent rectangle; the
/// element's size is the anchors' span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of
/// its own rectangle) sits at <see cref="AnchoredPosition"/> from the anchors' reference point. Scale and
/// rotation (about the view axis) come from the object's <see cref="Transform"/>; the transform's local
/// position is not used for UI placement. Results are computed on demand from the current values, so they
/// are never stale, and follow the window size through the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _contentInside;

    /// <summary>
    /// Says that everything visible the element and its children draw lies inside its rectangle (a card and
    /// what sits on it). The draw list then leaves the whole branch out when the rectangle lies wholly
    /// outside the clip in force: a long list's rows scrolled out of its mask cost nothing to draw.
    /// </summary>
    public bool ContentInside { get => _contentInside; set => _contentInside = value; }

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Bottom-left corner relative to the anchors' bottom-left point; setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Top-right corner relative to the anchors' top-right point; setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>Sets anchors to the whole parent and both offsets to zero: the element fills its parent.</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors both corners at one point of the parent, with a fixed size and the pivot at the same point.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public UiRect Rect => Frame.Rect;

    /// <summary>Width and height in the element's own units.</summary>
    public Vector2 Size => Frame.Rect.Size;

    /// <summary>The pivot in window pixels from the bottom-left, y up.</summary>
    public Vector2 Position => Frame.ToScreen.Translation;

    /// <summary>The pivot relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition => Place(ParentFrame().Rect).Pivot;

    /// <summary>Local units to window pixels (bottom-left origin, y up).</summary>
    public Matrix3x2 LocalToScreen => Frame.ToScreen;

    /// <summary>A window point (pixels, y up) in this element's local units; false when the element is flattened to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local) => Frame.TryToLocal(screen, out local);

    /// <summary>True when the window point (pixels, y up) lies on this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Frame.Contains(screen);

    /// <summary>The four corners in window pixels (y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var f = Frame;
        var r = f.Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), f.ToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), f.ToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), f.ToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), f.ToScreen);
    }

    /// <summary>The canvas this element is drawn on, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? root = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    internal UiFrame Frame => FrameOf(Transform);

    private UiFrame ParentFrame() => Transform.Parent is { } p ? FrameOf(p) : ScreenFrame(SceneObject.Runtime);

    /// <summary>Where the element lands inside a parent rectangle: its pivot point and its own rectangle.</summary>
    private (Vector2 Pivot, UiRect Rect) Place(UiRect parent)
    {
        var aMin = parent.PointAt(_anchorMin);
        var aMax = parent.PointAt(_anchorMax);
        var size = aMax - aMin + _sizeDelta;
        var pivot = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        return (pivot, new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y));
    }

    internal UiFrame ComputeFrame(in UiFrame parent)
    {
        var (pivot, rect) = Place(parent.Rect);
        var t = Transform;
        var scale = t.LocalScale;
        var axis = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(axis.Y, axis.X);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivot);
        return new UiFrame(local * parent.ToScreen, rect);
    }

    /// <summary>The frame of any transform: a root canvas gives the window; an object without a rectangle takes its parent's.</summary>
    internal static UiFrame FrameOf(Transform t)
    {
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.RootFrame;
        var parent = t.Parent is { } p ? FrameOf(p) : ScreenFrame(obj.Runtime);
        var rt = obj.GetComponent<RectTransform>();
        return rt is null ? parent : rt.ComputeFrame(parent);
    }

    private static UiFrame ScreenFrame(Runtime? runtime)
    {
        var size = runtime?.Input.ScreenSize ?? new Vector2(1080, 1920);
        return new UiFrame(Matrix3x2.Identity, new UiRect(0, 0, size.X, size.Y));
    }
}
