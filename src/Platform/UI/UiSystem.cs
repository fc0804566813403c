using System.Numerics;
using Floatline.Platform.Input;

namespace Floatline.Platform.UI;

/// <summary>
/// The runtime's UI: the enabled canvases, pointer routing and the per-frame draw list. Each frame, right
/// after input, <see cref="ProcessInput"/> hit-tests the pointer against the top-most raycast target in
/// drawing order (canvases by sort order, then hierarchy order, later siblings on top) and raises press,
/// click, drag and wheel events on the nearest handler at or above the hit. The host asks for
/// <see cref="BuildDrawList"/> once per displayed frame.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly UiDrawList _drawList = new();
    private readonly PointerEvent _event = new();

    private IPointerPressHandler? _pressHandler;
    private IPointerClickHandler? _clickHandler;
    private IPointerDragHandler? _dragHandler;
    private bool _dragging;
    private bool _clickEligible;
    private Vector2 _pressPosition;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new UiFocus(this);
    }

    /// <summary>Keyboard and gamepad focus; its ring is drawn over every canvas.</summary>
    public UiFocus Focus { get; }

    /// <summary>The focus ring's colour and thickness in window pixels.</summary>
    public static readonly Color FocusRingColor = new(1f, 0.85f, 0.2f, 1f);
    public const float FocusRingWidth = 5f;

    /// <summary>Measures text for wrapping and alignment; the window sets its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>How far (window pixels) the pointer must move from its press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over a raycast target of the UI now (game input can ignore it then); hit-tested when asked.</summary>
    public bool IsPointerOverUi => HitTest(_runtime.Input.PointerPosition) is not null;

    /// <summary>Whether a press that began on the UI is still held.</summary>
    public bool IsPressOnUi => _pressHandler is not null || _dragHandler is not null || _pressedOnUi;

    private bool _pressedOnUi;

    /// <summary>The draw list of the last <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The enabled root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> OrderedCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) _ordered.Add(c);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < _ordered.Count; i++)
        {
            var item = _ordered[i];
            int j = i - 1;
            while (j >= 0 && Compare(_ordered[j], item) > 0)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = item;
        }
        return _ordered;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.SceneObject.Root.Transform.SiblingIndex.CompareTo(b.SceneObject.Root.Transform.SiblingIndex);
    }

    /// <summary>Builds this frame's draw list: every active canvas, back to front, in window pixels (y down).</summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        var emitter = new UiEmitter(_drawList, _runtime.Input.ScreenSize.Y, TextMeasurer);
        // Indexed, not foreach: enumerating the IReadOnlyList would box its enumerator every frame.
        var canvases = OrderedCanvases();
        for (int i = 0; i < canvases.Count; i++)
            DrawNode(emitter, canvases[i].Transform, canvases[i].RootFrame, 1f, isCanvasRoot: true);
        if (Focus.TryRing(out var ring)) DrawRing(ring, _runtime.Input.ScreenSize.Y);
        return _drawList;
    }

    // Four bars just outside the focused button, dark under light so it reads on any colour.
    private void DrawRing(UiRect r, float screenHeight)
    {
        void Frame(float grow, float width, Color color)
        {
            float x = r.X - grow, top = screenHeight - (r.Y + r.Height) - grow, w = r.Width + 2 * grow, h = r.Height + 2 * grow;
            _drawList.AddQuad(new Vector2(x, top), new Vector2(w, width), 0, color);
            _drawList.AddQuad(new Vector2(x, top + h - width), new Vector2(w, width), 0, color);
            _drawList.AddQuad(new Vector2(x, top), new Vector2(width, h), 0, color);
            _drawList.AddQuad(new Vector2(x + w - width, top), new Vector2(width, h), 0, color);
        }
        Frame(FocusRingWidth + 6, FocusRingWidth + 4, new Color(0.05f, 0.09f, 0.19f, 0.8f));
        Frame(FocusRingWidth + 4, FocusRingWidth, FocusRingColor);
    }

    private static void DrawNode(in UiEmitter e, Transform t, in UiFrame parent, float parentAlpha, bool isCanvasRoot = false)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        // One look through the components for the node's layout, group and mask (the first of each, as
        // GetComponent finds them): the list is built every frame, so three searches a node added up.
        var comps = obj.Components;
        RectTransform? rt = null;
        UiGroup? group = null;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is UiGroup g) group ??= g;
            else if (c is Mask m) mask ??= m;
        }
        var frame = parent;
        if (!isCanvasRoot && rt is not null)
        {
            frame = rt.ComputeFrame(parent);
            // A rectangle touching the clip's edge is kept, as the painter keeps it.
            if (rt.ContentInside && e.List.CurrentClip is { } clip && !frame.ScreenBoundsDown(e.ScreenHeight).Overlaps(clip)) return;
        }
        float alpha = parentAlpha;
        if (group is not null && group.IsActiveAndEnabled) alpha *= group.Alpha;
        if (alpha <= 0) return;

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled) graphic.Emit(e, frame, alpha);

        bool masked = mask is not null && mask.IsActiveAndEnabled;
        if (masked) e.List.PushClip(frame.ScreenBoundsDown(e.ScreenHeight));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(e, children[i], frame, alpha);
        if (masked) e.List.PopClip();
    }

    /// <summary>The top-most raycast target under a window point (pixels from the bottom-left, y up), or none.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        var canvases = OrderedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var hit = HitNode(canvas.Transform, canvas.RootFrame, screen, isCanvasRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? HitNode(Transform t, in UiFrame parent, Vector2 screen, bool isCanvasRoot = false)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.GetComponent<UiGroup>() is { } g && g.IsActiveAndEnabled && !g.BlocksPointer) return null;
        var frame = parent;
        if (!isCanvasRoot && obj.GetComponent<RectTransform>() is { } rt) frame = rt.ComputeFrame(parent);
        bool hasLocal = frame.TryToLocal(screen, out var local);
        bool inside = hasLocal && frame.Rect.Contains(local);
        if (obj.GetComponent<Mask>() is { } mask && mask.IsActiveAndEnabled && !inside) return null;

        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], frame, screen);
            if (hit is not null) return hit;
        }
        if (!hasLocal) return null;
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic graphic && graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.HitsLocal(frame, local))
                return graphic;
        return null;
    }

    /// <summary>The nearest enabled component of type T on the hit object or its ancestors.</summary>
    private static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled && (handler is not IPointerDragHandler d || d.AcceptsDrag))
                    return handler;
        }
        return null;
    }

    private static bool Alive(object? handler) => handler is Component c && c.IsActiveAndEnabled;

    internal void ProcessInput()
    {
        var input = _runtime.Input;
        var pointer = input.PointerPosition;
        // The whole interface is hit-tested only when a gesture needs its target (a wheel turn, a press,
        // a drag step, a release), and at most once a frame: a finger held down to steer costs nothing.
        Graphic? hit = null;
        bool tested = false;
        Graphic? Hit()
        {
            if (!tested) (hit, tested) = (HitTest(pointer), true);
            return hit;
        }

        if (input.Wheel != 0 && FindHandler<IPointerWheelHandler>(Hit()) is { } wheel)
        {
            Fill(pointer, Vector2.Zero, hit);
            _event.Wheel = input.Wheel;
            wheel.OnWheel(_event);
            _event.Wheel = 0;
        }

        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Focus.RingVisible = false; // the pointer took over
                Press(touch, Hit());
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // Without a live drag handler a move does nothing with its target.
                if (_dragHandler is not null && Alive(_dragHandler)) Move(touch, Hit());
                break;
            case TouchPhase.Ended:
                Move(touch, Hit());
                Release(touch, hit);
                break;
        }
    }

    private void Fill(Vector2 position, Vector2 delta, Graphic? hit)
    {
        _event.Position = position;
        _event.Delta = delta;
        _event.PressPosition = _pressPosition;
        _event.Target = hit;
    }

    private void Press(Touch touch, Graphic? hit)
    {
        _pressPosition = touch.Position;
        _pressedOnUi = hit is not null;
        _pressHandler = FindHandler<IPointerPressHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IPointerDragHandler>(hit);
        _dragging = false;
        _clickEligible = true;
        Fill(touch.Position, Vector2.Zero, hit);
        _pressHandler?.OnPointerDown(_event);
        if (_dragHandler is { DragsAtOnce: true } && Alive(_dragHandler)) BeginDrag(touch, hit);
    }

    private void BeginDrag(Touch touch, Graphic? hit)
    {
        _dragging = true;
        _clickEligible = false;
        Fill(touch.Position, Vector2.Zero, hit);
        _dragHandler!.OnBeginDrag(_event);
    }

    private void Move(Touch touch, Graphic? hit)
    {
        if (_dragHandler is null || !Alive(_dragHandler)) return;
        if (!_dragging)
        {
            if (Vector2.Distance(touch.Position, _pressPosition) < DragThreshold) return;
            BeginDrag(touch, hit);
        }
        if (touch.DeltaPosition == Vector2.Zero || !_dragging || !Alive(_dragHandler)) return;
        Fill(touch.Position, touch.DeltaPosition, hit);
        _dragHandler.OnDrag(_event);
    }

    private void Release(Touch touch, Graphic? hit)
    {
        var press = _pressHandler;
        var click = _clickHandler;
        var drag = _dragHandler;
        bool dragging = _dragging, eligible = _clickEligible;
        _pressHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _dragging = false;
        _pressedOnUi = false;
        Fill(touch.Position, touch.DeltaPosition, hit);
        if (dragging && drag is not null && Alive(drag)) drag.OnEndDrag(_event);
        if (press is not null && Alive(press)) press.OnPointerUp(_event);
        // A click needs the release over the same handler that took the press.
        if (eligible && click is not null && Alive(click) && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
            click.OnPointerClick(_event);
    }
}
