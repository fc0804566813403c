using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// Keyboard and gamepad focus over the interface: one focused button, moved to the nearest button in a
/// direction, clicked by <see cref="Confirm"/>, and drawn as a ring on top of everything once keys have
/// moved it. Only buttons a pointer could press now count: active, interactable, and the top-most target
/// at their centre (so a button under a pop-up's dimmer or outside a list's clip is never reached). At a
/// list's edge a move scrolls the list instead.
/// </summary>
public sealed class UiFocus
{
    private readonly UiSystem _ui;
    private readonly List<(Button Button, UiRect Bounds)> _candidates = new();
    private Button? _focused;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused button while it can still be pressed, else none.</summary>
    public Button? Focused => _focused is not null && IsReachable(_focused, out _) ? _focused : null;

    /// <summary>True once keys moved the focus; a pointer press hides the ring again.</summary>
    public bool RingVisible { get; set; }

    /// <summary>Moves the focus to the nearest reachable button in <paramref name="direction"/> (screen, y up); true when it moved or scrolled.</summary>
    public bool Move(Vector2 direction)
    {
        RingVisible = true;
        Collect();
        if (_candidates.Count == 0) { _focused = null; return false; }
        if (Focused is not { } current || !TryBounds(current, out var from))
        {
            _focused = FirstInReadingOrder();
            return true;
        }
        var dir = Vector2.Normalize(direction);
        var origin = from.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (button, bounds) in _candidates)
        {
            if (button == current) continue;
            var d = bounds.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = button; }
        }
        if (best is not null) { _focused = best; return true; }
        // Nothing further that way: a list the focus sits in scrolls to show more.
        if (FindScroll(current) is { } scroll && dir.Y != 0)
        {
            scroll.ScrollBy(dir.Y > 0 ? 1f : -1f);
            return true;
        }
        return false;
    }

    /// <summary>Moves to the next button in reading order (top to bottom, left to right), wrapping.</summary>
    public void Next()
    {
        RingVisible = true;
        Collect();
        if (_candidates.Count == 0) { _focused = null; return; }
        _candidates.Sort((a, b) => ReadingOrder(a.Bounds, b.Bounds));
        int at = Focused is { } f ? _candidates.FindIndex(c => c.Button == f) : -1;
        _focused = _candidates[(at + 1) % _candidates.Count].Button;
    }

    /// <summary>Clicks the focused button; false when nothing is focused.</summary>
    public bool Confirm()
    {
        if (Focused is not { } button) return false;
        button.Click();
        return true;
    }

    public void Clear()
    {
        _focused = null;
        RingVisible = false;
    }

    /// <summary>The focused button's bounds in window pixels (y up), for the ring.</summary>
    public bool TryRing(out UiRect bounds)
    {
        bounds = default;
        return RingVisible && Focused is { } f && TryBounds(f, out bounds);
    }

    /// <summary>Every button reachable now, with its bounds in window pixels (y up).</summary>
    public IReadOnlyList<(Button Button, UiRect Bounds)> Reachable()
    {
        Collect();
        return _candidates;
    }

    private Button FirstInReadingOrder()
    {
        _candidates.Sort((a, b) => ReadingOrder(a.Bounds, b.Bounds));
        return _candidates[0].Button;
    }

    private static int ReadingOrder(UiRect a, UiRect b)
    {
        // Rows within a few pixels read as one row.
        float dy = b.Center.Y - a.Center.Y;
        if (MathF.Abs(dy) > 8f) return dy > 0 ? 1 : -1;
        return a.Center.X.CompareTo(b.Center.X);
    }

    private void Collect()
    {
        _candidates.Clear();
        // A copy: the hit tests below order the canvas list again.
        var canvases = _ui.OrderedCanvases().ToArray();
        foreach (var canvas in canvases)
            foreach (var button in canvas.SceneObject.GetComponentsInChildren<Button>())
                if (IsReachable(button, out var bounds)) _candidates.Add((button, bounds));
    }

    private bool IsReachable(Button button, out UiRect bounds)
    {
        bounds = default;
        if (button.IsDestroyed || !button.SceneObject.ActiveInHierarchy || !button.IsInteractableNow) return false;
        if (!TryBounds(button, out bounds)) return false;
        var hit = _ui.HitTest(bounds.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == button.Transform) return true;
        return false;
    }

    private static bool TryBounds(Button button, out UiRect bounds)
    {
        bounds = default;
        if (button.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        bounds = new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return bounds.Width > 0 && bounds.Height > 0;
    }

    private static ScrollView? FindScroll(Button button)
    {
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll) return scroll;
        return null;
    }
}
