using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// Ticks along a progress bar where runs on this track ended (hits and falls), so a player sees the
/// places they keep failing. It sits on the bar; the bar spans spline percent 0 at its left to 1 at its right.
/// </summary>
public class CrashMarks : Component
{
    public Sprite? markSprite;
    public Color markColor = Color.FromHex("#E8453C");
    public Vector2 markSize = new(10, 64);

    private readonly List<Image> _marks = new();

    /// <summary>Marks shown now, for tests.</summary>
    public int Shown { get; private set; }

    public void Show(IReadOnlyList<float> ends)
    {
        while (_marks.Count < ends.Count)
        {
            var rect = new SceneObject("CrashMark" + _marks.Count, Transform).AddComponent<RectTransform>();
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = markSprite;
            image.Color = markColor;
            image.RaycastTarget = false;
            _marks.Add(image);
        }
        for (int i = 0; i < _marks.Count; i++)
        {
            bool on = i < ends.Count;
            _marks[i].SceneObject.SetActive(on);
            if (on) _marks[i].SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(Math.Clamp(ends[i], 0f, 1f), 0.5f), Vector2.Zero, markSize);
        }
        Shown = ends.Count;
    }
}
