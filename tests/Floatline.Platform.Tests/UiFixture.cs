using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

/// <summary>A runtime with one scaled canvas and helpers to place elements and drive the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 540, float height = 960)
    {
        Runtime = new Runtime();
        Runtime.Input.ScreenSize = new Vector2(width, height);
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }

    /// <summary>An element anchored at a point of its parent (the canvas by default), with an optional image.</summary>
    public RectTransform Add(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null, bool image = true)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        if (image) obj.AddComponent<Image>();
        return rt;
    }

    /// <summary>Canvas units to window pixels (y up).</summary>
    public Vector2 Px(Vector2 canvasPoint) => canvasPoint * Canvas.Scale;

    public void Frame(bool down, Vector2 screen)
    {
        Runtime.Input.SetPointer(down, screen);
        Runtime.Tick(1 / 60f);
    }

    /// <summary>Press, optionally move through points, release: one frame each.</summary>
    public void Gesture(params Vector2[] screenPoints)
    {
        for (int i = 0; i < screenPoints.Length; i++) Frame(true, screenPoints[i]);
        Frame(false, screenPoints[^1]);
    }

    public void Dispose() => Runtime.Dispose();
}
