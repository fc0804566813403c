using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// Sits beside a <see cref="Canvas"/> and decides how many window pixels one canvas unit covers, so a
/// layout authored for the reference resolution (1080 × 1920 by default) stays readable in any window.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private CanvasScaleMode _mode = CanvasScaleMode.FitInside;
    private float _match;
    private float _pixelScale = 1f;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The reference resolution must be positive.");
            _referenceResolution = value;
        }
    }

    public CanvasScaleMode Mode { get => _mode; set => _mode = value; }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float Match { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: window pixels per canvas unit.</summary>
    public float PixelScale
    {
        get => _pixelScale;
        set => _pixelScale = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The pixel scale must be positive.");
    }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        float sx = screen.X / _referenceResolution.X, sy = screen.Y / _referenceResolution.Y;
        return _mode switch
        {
            CanvasScaleMode.FitInside => MathF.Min(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match)),
            _ => _pixelScale,
        };
    }
}
