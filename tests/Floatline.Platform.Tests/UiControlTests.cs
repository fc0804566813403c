/*
 * Drives a slider and a scroll view with simulated pointer and wheel input and checks the values,
 * events and positions that follow. MakeSlider and MakeList build a control inside a UiFixture;
 * each test then sets input, runs ticks and reads the state. The window is 1080 x 1920, the size
 * at which the canvas scale is 1, so pixels and canvas units are interchangeable here. Pointer
 * positions count y upwards.
 */
using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiControlTests
{
    /// <summary>
    /// The fill's parent covers the whole track, so the fill's anchors are fractions of the
    /// 800-unit track; the slider moves AnchorMax to show its value in the range 10 to 20.
    /// </summary>
    private static (Slider Slider, RectTransform Fill) MakeSlider(UiFixture ui)
    {
        var track = ui.Add("slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
        var slider = track.SceneObject.AddComponent<Slider>();
        var area = ui.Add("fillArea", Vector2.Zero, Vector2.Zero, Vector2.Zero, track.Transform, image: false);
        area.FillParent();
        var fill = ui.Add("fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, area.Transform);
        fill.FillParent();
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        return (slider, fill);
    }

    [Fact]
    public void SliderDragMapsThePointerToTheValueAndReportsChanges()
    {
        using var ui = new UiFixture(1080, 1920);
        var (slider, fill) = MakeSlider(ui);
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        var centre = new Vector2(540, 960);

        // Press at a quarter of the track, drag to three quarters, then past the end.
        ui.Gesture(centre + new Vector2(-200, 0), centre + new Vector2(200, 5), centre + new Vector2(900, 0));
        // The track runs from x = 140 to 940. A press at 340 is 200 / 800 = 0.25 along it, giving
        // 10 + 0.25 × 10 = 12.5; 740 gives 17.5, and 1440 is held to 20. The release repeats the
        // last point and must raise no fourth event.
        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);

        slider.Value = 15;
        Assert.Equal(0.5f, fill.AnchorMax.X);
        slider.MaxValue = 12; // the value follows the shrunk range
        // 15 does not fit the range 10 to 12, so it is clamped, and the clamp raises ValueChanged
        // as a drag does.
        Assert.Equal(12, slider.Value);
        Assert.Equal(12, values[^1]);

        slider.Interactable = false;
        ui.Gesture(centre + new Vector2(-390, 0));
        Assert.Equal(12, slider.Value);
    }

    /// <summary>
    /// Puts 3000 units of content in an 800-unit viewport, so the offset runs from 0 at the top to
    /// 2200 at the end. The content has no image of its own; a press beside the row lands on the
    /// viewport's image.
    /// </summary>
    private static (ScrollView View, RectTransform Content, Button Row) MakeList(UiFixture ui)
    {
        var viewport = ui.Add("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
        viewport.SceneObject.AddComponent<Mask>();
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var content = ui.Add("content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 3000), viewport.Transform, image: false);
        var row = ui.Add("row", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 200), content.Transform);
        view.Content = content;
        return (view, content, row.SceneObject.AddComponent<Button>());
    }

    [Fact]
    public void ScrollDragMovesTheContentAndCancelsTheClickOfTheRowUnderIt()
    {
        using var ui = new UiFixture(1080, 1920);
        var (view, content, row) = MakeList(ui);
        int clicks = 0;
        row.AddClickListener(() => clicks++);
        var reported = new List<Vector2>();
        view.ValueChanged += reported.Add;
        ui.Runtime.Tick(1 / 60f);
        // The viewport's top edge is at y = 1360. The row spans 100 to 300 units below it, so this
        // point, 200 below, is the row's middle.
        var start = new Vector2(540, 960 + 400 - 100 - 100); // on the first row
        ui.Gesture(start); // a tap clicks
        Assert.Equal(1, clicks);

        // Drag up by 300 px, holding still before letting go so no speed is left.
        ui.Frame(true, start);
        ui.Frame(true, start + new Vector2(0, 150));
        ui.Frame(true, start + new Vector2(0, 300));
        // Half a second without movement lets the measured speed die away; otherwise the release
        // would start a fling and the content would not rest at 300.
        for (int i = 0; i < 30; i++) ui.Frame(true, start + new Vector2(0, 300));
        ui.Frame(false, start + new Vector2(0, 300));
        ui.Runtime.Advance(1f);
        Assert.Equal(300, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, clicks);
        Assert.False(row.IsPressed);
        Assert.NotEmpty(reported);
        Assert.Equal(1 - 300f / 2200f, view.VerticalNormalizedPosition, 3);

        // The row has scrolled up under the mask's edge: a tap there reaches nothing.
        ui.Gesture(start);
        Assert.Equal(1, clicks);
        Assert.Null(ui.Runtime.Ui.HitTest(start + new Vector2(0, 300)));
    }

    [Fact]
    public void WheelScrollsAndClampsAtTheEnds()
    {
        using var ui = new UiFixture(1080, 1920);
        var (view, content, _) = MakeList(ui);
        view.WheelStep = 100;
        ui.Runtime.Input.SetPointer(false, new Vector2(540, 960));
        ui.Runtime.Input.AddWheel(-3); // towards the user: further down the list
        ui.Runtime.Tick(1 / 60f);
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        // Ten steps up from 300 would reach −700, and the hundred steps down that follow would
        // reach 10,000; the offset stops at 0 and 2200 instead.
        ui.Runtime.Input.AddWheel(10);
        ui.Runtime.Tick(1 / 60f);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        ui.Runtime.Input.AddWheel(-100);
        ui.Runtime.Tick(1 / 60f);
        Assert.Equal(2200, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);

        // Outside the viewport the wheel does nothing.
        ui.Runtime.Input.SetPointer(false, new Vector2(20, 20));
        ui.Runtime.Input.AddWheel(5);
        ui.Runtime.Tick(1 / 60f);
        Assert.Equal(2200, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void FlingCoastsSlowsDownAndSpringsBackFromTheEnd()
    {
        using var ui = new UiFixture(1080, 1920);
        var (view, content, _) = MakeList(ui);
        var p = new Vector2(540, 700);
        ui.Frame(true, p);
        // 40 pixels a frame at 60 frames a second is 2400 pixels a second. The check below asks
        // only for more than 1000, so the measured speed may be smoothed.
        for (int i = 1; i <= 6; i++) ui.Frame(true, p + new Vector2(0, 40 * i));
        ui.Frame(false, p + new Vector2(0, 240));
        float released = content.AnchoredPosition.Y;
        float speed = view.Velocity.Y;
        Assert.True(speed > 1000, $"speed {speed}");

        ui.Runtime.Advance(0.25f);
        Assert.True(content.AnchoredPosition.Y > released + 100, "keeps coasting after release");
        Assert.True(view.Velocity.Y < speed && view.Velocity.Y > 0, "slows down");
        ui.Runtime.Advance(4f);
        Assert.Equal(0, view.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        Assert.InRange(rest, released, 2200);

        // A fling hard towards the end overshoots elastically and comes back exactly to the end.
        view.VerticalNormalizedPosition = 0.05f;
        ui.Frame(true, p);
        // The list starts at 0.95 × 2200 = 2090, only 110 units from its end, while the pointer
        // travels 600 pixels.
        for (int i = 1; i <= 4; i++) ui.Frame(true, p + new Vector2(0, 150 * i));
        ui.Frame(false, p + new Vector2(0, 600));
        float peak = 0;
        for (int i = 0; i < 120; i++)
        {
            ui.Runtime.Tick(1 / 60f);
            // Collected tick by tick, because the overshoot is gone again when the two seconds are
            // over.
            peak = MathF.Max(peak, content.AnchoredPosition.Y);
        }
        Assert.True(peak > 2200, $"peak {peak}");
        Assert.Equal(2200, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticPullPastTheTopResistsAndReturns()
    {
        using var ui = new UiFixture(1080, 1920);
        var (_, content, _) = MakeList(ui);
        var p = new Vector2(540, 1000);
        ui.Frame(true, p);
        ui.Frame(true, p + new Vector2(0, -400));
        // Pulled 400 units down at the top: it follows by less than the pointer moved.
        Assert.InRange(content.AnchoredPosition.Y, -399, -50);
        ui.Frame(false, p + new Vector2(0, -400));
        ui.Runtime.Advance(1f);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }
}
