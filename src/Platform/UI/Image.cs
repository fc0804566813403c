using System.Numerics;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.UI;

/// <summary>
/// A picture (<see cref="Sprite"/>, or <see cref="OverrideSprite"/> when set) or, without one, a plain
/// rectangle of <see cref="Graphic.Color"/>; the colour tints the picture. Filled images show
/// <see cref="FillAmount"/> of it as a strip or a radial sector (a countdown ring, a progress bar).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin = FillOrigin.Top;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private float _borderScale = 1f;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>A picture shown instead of <see cref="Sprite"/> while set (downloaded logos, state icons).</summary>
    public Sprite? OverrideSprite { get => _overrideSprite; set => _overrideSprite = value; }

    /// <summary>The picture drawn now.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageType Type { get => _type; set => _type = value; }
    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }
    public FillOrigin FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    /// <summary>0..1; values outside are held within.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>Fits the picture inside the rectangle with its own aspect ratio, centred (simple and filled images).</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Sliced images: canvas units per border pixel of the sprite.</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => _borderScale = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The border scale must be positive.");
    }

    /// <summary>Sizes the rectangle to the picture's pixel size (in canvas units).</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        var rt = GetComponent<RectTransform>();
        if (sprite is null || rt is null) return;
        var size = new Vector2(sprite.Width, sprite.Height);
        // With stretched anchors the size delta is relative to the anchors' span.
        var span = rt.Size - rt.SizeDelta;
        rt.SizeDelta = size - span;
    }

    internal override void Emit(in UiEmitter e, in UiFrame frame, float alpha)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var sprite = ActiveSprite;
        var texture = sprite?.Texture;
        var source = sprite is null ? new UiRect(0, 0, 1, 1) : new UiRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var rect = frame.Rect;
        if (_preserveAspect && sprite is not null && _type != ImageType.Sliced) rect = Fit(rect, sprite.Width, sprite.Height);
        var m = frame.ToScreen;

        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != default:
                EmitSliced(e, m, rect, color, sprite);
                break;
            case ImageType.Filled:
                EmitFilled(e, m, rect, color, texture, source);
                break;
            default:
                e.Quad(m, rect, color, texture, source);
                break;
        }
    }

    private static UiRect Fit(UiRect r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = w / h;
        if (r.Width / r.Height > aspect)
        {
            float nw = r.Height * aspect;
            return new UiRect(r.X + (r.Width - nw) * 0.5f, r.Y, nw, r.Height);
        }
        float nh = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - nh) * 0.5f, r.Width, nh);
    }

    private void EmitSliced(in UiEmitter e, in Matrix3x2 m, UiRect r, Color color, Sprite sprite)
    {
        var (bl, bt, br, bb) = sprite.Border;
        float left = bl * _borderScale, right = br * _borderScale, top = bt * _borderScale, bottom = bb * _borderScale;
        // A rectangle smaller than its borders shrinks them in proportion instead of overlapping them.
        if (left + right > r.Width && left + right > 0) { float k = r.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > r.Height && top + bottom > 0) { float k = r.Height / (top + bottom); top *= k; bottom *= k; }

        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - top, r.Y + bottom, r.Y]; // top to bottom
        Span<float> us = [sprite.X, sprite.X + bl, sprite.X + sprite.Width - br, sprite.X + sprite.Width];
        Span<float> vs = [sprite.Y, sprite.Y + bt, sprite.Y + sprite.Height - bb, sprite.Y + sprite.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var local = new UiRect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
            var src = new UiRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
            if (src.Width <= 0 || src.Height <= 0) continue;
            e.Quad(m, local, color, sprite.Texture, src);
        }
    }

    private void EmitFilled(in UiEmitter e, in Matrix3x2 m, UiRect r, Color color, Texture? texture, UiRect src)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = _fillOrigin == FillOrigin.Right;
                float w = r.Width * f, sw = src.Width * f;
                var local = new UiRect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
                var s = new UiRect(fromRight ? src.X + src.Width - sw : src.X, src.Y, sw, src.Height);
                e.Quad(m, local, color, texture, s);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = _fillOrigin == FillOrigin.Top;
                float h = r.Height * f, sh = src.Height * f;
                var local = new UiRect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
                // Texture rows run top-down: the bottom of the picture is the end of the region.
                var s = new UiRect(src.X, fromTop ? src.Y : src.Y + src.Height - sh, src.Width, sh);
                e.Quad(m, local, color, texture, s);
                break;
            }
            default:
                if (f >= 1) e.Quad(m, r, color, texture, src);
                else EmitRadial(e, m, r, color, texture, src, f);
                break;
        }
    }

    private void EmitRadial(in UiEmitter e, in Matrix3x2 m, UiRect r, Color color, Texture? texture, UiRect src, float fill)
    {
        float start = _fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = fill * 360f;
        float dir = _fillClockwise ? -1f : 1f;
        Span<Vector2> points = stackalloc Vector2[8];
        int n = 0;
        points[n++] = Edge(start);
        // The square's corners lie at 45°, 135°, 225° and 315°; include those the sector passes.
        float firstCorner = _fillClockwise ? Floor45(start) : Ceil45(start);
        for (int k = 0; k < 5; k++)
        {
            float corner = firstCorner + dir * 90f * k;
            float travelled = (corner - start) * dir;
            if (travelled <= 1e-3f) continue;
            if (travelled >= sweep) break;
            points[n++] = Edge(corner);
        }
        points[n++] = Edge(start + dir * sweep);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
            e.Triangle(m, r, centre, points[i], points[i + 1], color, texture, src);
    }

    // The nearest corner angle (45 + 90k) at or below / above an angle.
    private static float Floor45(float a) => MathF.Floor((a - 45f) / 90f) * 90f + 45f;
    private static float Ceil45(float a) => MathF.Ceiling((a - 45f) / 90f) * 90f + 45f;

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square (normalised coordinates).</summary>
    private static Vector2 Edge(float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float s = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * s;
    }
}
