using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// The root of a screen-space UI drawn over the 3D view. Its rectangle is the whole window, measured in
/// canvas units (see <see cref="CanvasScaler"/>; without one a unit is a pixel), y up from the bottom-left.
/// Canvases draw in <see cref="SortOrder"/> (higher on top; equal orders by hierarchy order). A canvas
/// placed under another canvas acts as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Window pixels per canvas unit now.</summary>
    public float Scale
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFor(ScreenSize);
        }
    }

    /// <summary>The canvas rectangle's size in canvas units (the window divided by <see cref="Scale"/>).</summary>
    public Vector2 Size => ScreenSize / Scale;

    /// <summary>A window point (pixels from the bottom-left, y up) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    private Vector2 ScreenSize => SceneObject.Runtime?.Input.ScreenSize ?? new Vector2(1080, 1920);

    internal UiFrame RootFrame
    {
        get
        {
            float s = Scale;
            var size = ScreenSize / s;
            return new UiFrame(Matrix3x2.CreateScale(s), new UiRect(0, 0, size.X, size.Y));
        }
    }

    protected internal override void OnEnable() => Runtime.Ui.AddCanvas(this);

    protected internal override void OnDisable() => Runtime.Ui.RemoveCanvas(this);
}
