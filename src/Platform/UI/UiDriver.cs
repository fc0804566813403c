using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// The one way scripted play (tests and bots) uses the interface: find a button by its object's name or by
/// the text it shows, tap its centre as a finger would (down for two frames, up on the third), wait frames. Taps
/// are queued; <see cref="BeforeFrame"/> puts the finger where the queue says for the coming frame, so a
/// bot whose host runs the frames calls it once before each, and a test calls <see cref="Run"/> or
/// <see cref="TapNow(SceneObject)"/>, which run the frames themselves.
/// </summary>
public sealed class UiDriver
{
    /// <summary>Where a finger goes to be lifted without clicking anything.</summary>
    public static readonly Vector2 OffScreen = new(-10000f, -10000f);

    private readonly Runtime _runtime;
    private readonly float _frameTime;
    private readonly Queue<(bool Down, Vector2? At)> _steps = new();

    public UiDriver(Runtime runtime, float frameTime = 1f / 60f)
    {
        _runtime = runtime;
        _frameTime = frameTime;
    }

    /// <summary>True while queued finger steps remain.</summary>
    public bool Busy => _steps.Count > 0;

    /// <summary>
    /// The active object under <paramref name="under"/> (every loaded root when none) named
    /// <paramref name="nameOrText"/>, else the active button whose own text shows it; none when neither is there.
    /// </summary>
    public SceneObject? Find(string nameOrText, SceneObject? under = null)
    {
        foreach (var root in Roots(under))
            if (FindNamed(root.Transform, nameOrText) is { } named) return named;
        foreach (var root in Roots(under))
            foreach (var button in root.GetComponentsInChildren<Button>())
                if (button.SceneObject.ActiveInHierarchy && ShowsText(button.SceneObject, nameOrText)) return button.SceneObject;
        return null;
    }

    /// <summary>The centre of an interface object on the screen (pixels from the bottom-left, y up); none without a rectangle.</summary>
    public static Vector2? Centre(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>Whether the object's centre lies inside the screen.</summary>
    public bool OnScreen(SceneObject obj)
    {
        if (Centre(obj) is not { } at) return false;
        var screen = _runtime.Input.ScreenSize;
        return at.X > 0 && at.Y > 0 && at.X < screen.X && at.Y < screen.Y;
    }

    /// <summary>
    /// Whether a tap on the object's centre would reach it: it is active, on screen, the top-most target
    /// there belongs to it, and its button (if it has one) takes presses.
    /// </summary>
    public bool Answers(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || Centre(obj) is not { } at || !OnScreen(obj)) return false;
        if (obj.GetComponent<Button>() is { } button && !button.IsInteractableNow) return false;
        var hit = _runtime.Ui.HitTest(at);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == obj) return true;
        return false;
    }

    /// <summary>Queues a tap on the object's centre. A finger still down (steering) is lifted off the screen first, so its release clicks nothing.</summary>
    public void Tap(SceneObject target)
    {
        var at = Centre(target) ?? throw new ArgumentException($"'{target.Name}' has no rectangle to tap.", nameof(target));
        TapAt(at);
    }

    /// <summary>Queues a tap on the button found by <see cref="Find"/>; false (nothing queued) when there is none.</summary>
    public bool Tap(string nameOrText, SceneObject? under = null)
    {
        if (Find(nameOrText, under) is not { } target) return false;
        Tap(target);
        return true;
    }

    /// <summary>Queues a tap at a screen point.</summary>
    public void TapAt(Vector2 at)
    {
        if (_runtime.Input.PointerDown && _steps.Count == 0) _steps.Enqueue((false, OffScreen));
        _steps.Enqueue((true, at));
        _steps.Enqueue((true, at));
        _steps.Enqueue((false, at));
    }

    /// <summary>Queues frames in which the finger stays up where it is.</summary>
    public void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue((false, null));
    }

    /// <summary>Puts the finger for the coming frame from the queue; false when the queue was empty (the finger is left alone).</summary>
    public bool BeforeFrame()
    {
        if (!_steps.TryDequeue(out var step)) return false;
        // A wait (no point) keeps the finger where the step before left it.
        _runtime.Input.SetPointer(step.Down, step.At ?? _runtime.Input.PointerPosition);
        return true;
    }

    /// <summary>Runs frames until the queue is empty, then <paramref name="thenFrames"/> more (tests).</summary>
    public void Run(int thenFrames = 0)
    {
        while (BeforeFrame()) _runtime.Tick(_frameTime);
        Frames(thenFrames);
    }

    /// <summary>Taps the object and runs the frames the tap takes (tests).</summary>
    public void TapNow(SceneObject target)
    {
        Tap(target);
        Run();
    }

    /// <summary>Taps the button found by name or text and runs the frames the tap takes; throws when there is none (tests).</summary>
    public void TapNow(string nameOrText, SceneObject? under = null)
    {
        if (!Tap(nameOrText, under)) throw new InvalidOperationException($"No active button '{nameOrText}' to tap.");
        Run();
    }

    /// <summary>Runs <paramref name="count"/> frames with the finger as it is (tests).</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) _runtime.Tick(_frameTime);
    }

    private IEnumerable<SceneObject> Roots(SceneObject? under)
    {
        if (under is not null)
        {
            if (under.ActiveInHierarchy && !under.IsDestroyed) yield return under;
            yield break;
        }
        foreach (var root in _runtime.Scenes.Roots.ToArray())
            if (root.ActiveInHierarchy && !root.IsDestroyed) yield return root;
    }

    private static SceneObject? FindNamed(Transform t, string name)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in t.Children)
            if (FindNamed(child, name) is { } found) return found;
        return null;
    }

    private static bool ShowsText(SceneObject button, string text)
    {
        foreach (var label in button.GetComponentsInChildren<Text>())
            if (label.SceneObject.ActiveInHierarchy && string.Equals(label.Value, text, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
