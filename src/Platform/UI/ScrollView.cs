using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rectangle inside a viewport (its own rectangle unless
/// <see cref="Viewport"/> is set; add a <see cref="Mask"/> to clip). Dragging moves the content with the
/// pointer; letting go keeps it moving with its last speed, slowing by <see cref="DecelerationRate"/>;
/// the wheel moves it by <see cref="WheelStep"/> units per notch. Elastic ends let the content overshoot
/// with resistance and spring back within about <see cref="Elasticity"/> seconds. Motion runs on real
/// time, so a paused game still scrolls. <see cref="ValueChanged"/> reports each change of position.
/// A content smaller than the viewport rests at the top (vertical) or left (horizontal).
/// </summary>
public sealed class ScrollView : Component, IPointerPressHandler, IPointerDragHandler, IPointerWheelHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private bool _horizontal;
    private bool _vertical = true;
    private ScrollMovement _movement = ScrollMovement.Elastic;
    private float _elasticity = 0.1f;
    private bool _inertia = true;
    private float _decelerationRate = 0.12f;
    private float _wheelStep = 120f;

    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _velocity;
    [NotCopied] private Vector2 _dragStartPointer;
    [NotCopied] private Vector2 _dragStartContent;
    [NotCopied] private Vector2 _previousPosition;
    [NotCopied] private bool _hasPrevious;
    [NotCopied] private Vector2 _lastReported;
    [NotCopied] private bool _hasReported;

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content has moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get => _viewport ?? GetComponent<RectTransform>(); set => _viewport = value; }

    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollMovement Movement { get => _movement; set => _movement = value; }

    /// <summary>Seconds (roughly) an elastic overshoot takes to spring back.</summary>
    public float Elasticity { get => _elasticity; set => _elasticity = MathF.Max(0.01f, value); }

    public bool Inertia { get => _inertia; set => _inertia = value; }

    /// <summary>Fraction of the speed kept after one second of coasting (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get => _wheelStep; set => _wheelStep = value; }

    /// <summary>Coasting speed in viewport units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Where the view is along the content: x 0 = left end, 1 = right end; y 0 = bottom end, 1 = top end.
    /// An axis whose content fits inside the viewport reads 0 (x) or 1 (y).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return new Vector2(0, 1);
            float spareX = content.Width - view.Width, spareY = content.Height - view.Height;
            float x = spareX > 0.001f ? (view.X - content.X) / spareX : 0f;
            float y = spareY > 0.001f ? (view.Y - content.Y) / spareY : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (!TryBounds(out var view, out var content)) return;
            var move = Vector2.Zero;
            float spareX = content.Width - view.Width, spareY = content.Height - view.Height;
            if (spareX > 0) move.X = view.X - Math.Clamp(value.X, 0, 1) * spareX - content.X;
            if (spareY > 0) move.Y = view.Y - Math.Clamp(value.Y, 0, 1) * spareY - content.Y;
            _velocity = Vector2.Zero;
            MoveContent(move);
            Report();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Viewport rectangle and content bounds, both in the viewport's local units.</summary>
    private bool TryBounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        if (_content is null || Viewport is not { } viewport) return false;
        var vf = viewport.Frame;
        if (!Matrix3x2.Invert(vf.ToScreen, out var toView)) return false;
        var cf = _content.Frame;
        var r = cf.Rect;
        var m = cf.ToScreen * toView;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        view = vf.Rect;
        content = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>How far the content must move (viewport units) to sit within its ends; zero on free axes.</summary>
    private Vector2 Overshoot()
    {
        if (_movement == ScrollMovement.Unrestricted || !TryBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (_horizontal)
        {
            if (content.Width <= view.Width) offset.X = view.X - content.X; // rest at the left
            else if (content.X > view.X) offset.X = view.X - content.X;
            else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        }
        if (_vertical)
        {
            if (content.Height <= view.Height) offset.Y = view.YMax - content.YMax; // rest at the top
            else if (content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
            else if (content.Y > view.Y) offset.Y = view.Y - content.Y;
        }
        return offset;
    }

    /// <summary>Moves the content by a distance in viewport units.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (_content is null || viewDelta == Vector2.Zero || Viewport is not { } viewport) return;
        var screen = Vector2.TransformNormal(viewDelta, viewport.Frame.ToScreen);
        var parent = _content.Transform.Parent is { } p ? RectTransform.FrameOf(p) : viewport.Frame;
        if (!Matrix3x2.Invert(parent.ToScreen, out var toParent)) return;
        _content.AnchoredPosition += Vector2.TransformNormal(screen, toParent);
    }

    private Vector2 ViewPoint(Vector2 screen) =>
        Viewport is { } v && v.TryScreenToLocal(screen, out var local) ? local : Vector2.Zero;

    private Vector2 Axes => new(_horizontal ? 1 : 0, _vertical ? 1 : 0);

    void IPointerPressHandler.OnPointerDown(PointerEvent e) => _velocity = Vector2.Zero;
    void IPointerPressHandler.OnPointerUp(PointerEvent e) { }

    void IPointerDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (_content is null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPointer = ViewPoint(e.PressPosition);
        _dragStartContent = _content.AnchoredPosition;
    }

    void IPointerDragHandler.OnDrag(PointerEvent e)
    {
        if (!_dragging || _content is null) return;
        var pull = (ViewPoint(e.Position) - _dragStartPointer) * Axes;
        _content.AnchoredPosition = _dragStartContent;
        MoveContent(pull);
        var over = Overshoot();
        if (_movement == ScrollMovement.Clamped) MoveContent(over);
        else if (_movement == ScrollMovement.Elastic && over != Vector2.Zero && TryBounds(out var view, out _))
        {
            // Past an end the content follows the pointer less and less.
            var shown = new Vector2(Resist(over.X, view.Width), Resist(over.Y, view.Height));
            MoveContent(over - shown);
        }
        Report();
    }

    private static float Resist(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0 : overshoot * viewSize / (viewSize + 2 * MathF.Abs(overshoot));

    void IPointerDragHandler.OnEndDrag(PointerEvent e) => _dragging = false;

    void IPointerWheelHandler.OnWheel(PointerEvent e) => ScrollBy(e.Wheel);

    /// <summary>Moves as <paramref name="notches"/> wheel notches would (positive shows what lies above or to the left).</summary>
    public void ScrollBy(float notches)
    {
        if (_content is null || (!_vertical && !_horizontal)) return;
        float distance = notches * _wheelStep;
        // Wheel away from the user shows what lies above (or to the left).
        var move = _vertical ? new Vector2(0, -distance) : new Vector2(distance, 0);
        _velocity = Vector2.Zero;
        MoveContent(move);
        MoveContent(Overshoot());
        Report();
    }

    protected internal override void Start() => Report();

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    protected internal override void Update()
    {
        if (_content is null) return;
        float dt = Runtime.Clock.RealDeltaTime;
        if (dt <= 0) return;
        if (!TryBounds(out _, out var content)) return;

        if (_dragging)
        {
            // Follow the speed the pointer gave the content, smoothed over a few frames.
            if (_hasPrevious)
            {
                var frameVelocity = (content.Min - _previousPosition) / dt;
                float w = 1 - MathF.Exp(-dt / 0.05f);
                _velocity += (frameVelocity - _velocity) * w;
            }
        }
        else
        {
            var over = Overshoot();
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                if ((axis == 0 ? !_horizontal : !_vertical))
                {
                    SetAxis(ref _velocity, axis, 0);
                    continue;
                }
                float o = axis == 0 ? over.X : over.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float step;
                if (_movement == ScrollMovement.Elastic && MathF.Abs(o) > 0.001f)
                {
                    // Spring back toward the end; the last half unit snaps.
                    v = 0;
                    step = o * (1 - MathF.Exp(-dt * 5f / _elasticity));
                    if (MathF.Abs(o - step) < 0.5f) step = o;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    step = v * dt;
                }
                else
                {
                    v = 0;
                    step = 0;
                }
                SetAxis(ref _velocity, axis, v);
                SetAxis(ref move, axis, step);
            }
            MoveContent(move);
            if (_movement == ScrollMovement.Clamped)
            {
                var clamp = Overshoot();
                if (clamp.X != 0) _velocity.X = 0;
                if (clamp.Y != 0) _velocity.Y = 0;
                MoveContent(clamp);
            }
        }
        if (TryBounds(out _, out var after)) _previousPosition = after.Min;
        _hasPrevious = true;
        Report();
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private void Report()
    {
        if (_content is null) return;
        var at = _content.AnchoredPosition;
        if (_hasReported && at == _lastReported) return;
        bool first = !_hasReported;
        _hasReported = true;
        _lastReported = at;
        if (!first) ValueChanged?.Invoke(NormalizedPosition);
    }
}
