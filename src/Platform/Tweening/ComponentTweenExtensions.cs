using System.Numerics;
using Floatline.Platform.Audio;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tweening;

/// <summary>
/// Shorthands for tweening the values of common components (audio volume, UI colour, fill and anchored
/// position). Each tween is tied to its component, so it ends silently when the component's object is destroyed.
/// </summary>
public static class ComponentTweenExtensions
{
    /// <summary>Fades the source's volume to <paramref name="to"/>.</summary>
    public static Tween TweenVolume(this AudioSource source, float to, float duration) =>
        Engine(source).TweenFloat(() => source.Volume, v => source.Volume = v, to, duration, source);

    /// <summary>Tweens the colour of an image or text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Engine(graphic).TweenColor(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    /// <summary>Tweens how much of the image is filled (0..1).</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Engine(image).TweenFloat(() => image.FillAmount, v => image.FillAmount = v, to, duration, image);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Engine(rect).TweenVector2(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration, rect);

    public static Tween PunchAnchoredPosition(this RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(rect).PunchVector2(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, punch, duration, vibrato, elasticity, rect);

    public static Tween ShakeAnchoredPosition(this RectTransform rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Engine(rect).ShakeVector2(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, duration, strength, vibrato, randomness, fadeOut, rect);

    /// <summary>Tweens a material's colour; pass the object that shows it as <paramref name="owner"/> so the tween ends with it.</summary>
    public static Tween TweenColor(this Material material, Color to, float duration, Component owner)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Engine(owner).TweenColor(() => material.Color, c => material.Color = c, to, duration, owner);
    }

    private static TweenEngine Engine(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var runtime = component.SceneObject.Runtime
            ?? throw new InvalidOperationException($"'{component.SceneObject.Name}' is a template; only live objects can be tweened.");
        return runtime.Tweens;
    }
}
