/*
 * Checks which element the pointer reaches, when a press becomes a click, and how a mask limits
 * both hit testing and drawing. HitTest takes window pixels and can be asked without running a
 * frame, while button state changes through the frames sent by Frame and Gesture. In the tests
 * with the default 540 x 960 window one unit is half a pixel, so positions given in canvas units
 * pass through Px first.
 */
using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiPointerTests
{
    [Fact]
    public void HitTestPicksTheTopMostTargetAndSkipsNonTargets()
    {
        using var ui = new UiFixture();
        var under = ui.Add("under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var over = ui.Add("over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var child = ui.Add("child", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), under.Transform);
        var label = ui.Add("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), image: false);
        label.SceneObject.AddComponent<Text>().Value = "not a target";
        var centre = ui.Px(ui.Canvas.Size / 2);

        // "over" is a later sibling than "under" (and its child), so it wins; the text does not stop the pointer.
        Assert.Same(over.GetComponent<Image>(), ui.Runtime.Ui.HitTest(centre));
        over.SceneObject.SetActive(false);
        Assert.Same(child.GetComponent<Image>(), ui.Runtime.Ui.HitTest(centre));
        // 150 units from the centre lies inside "under", which reaches 200, but outside its child,
        // which reaches 50. At 250 nothing is left to hit.
        Assert.Same(under.GetComponent<Image>(), ui.Runtime.Ui.HitTest(centre + ui.Px(new Vector2(150, 0))));
        Assert.Null(ui.Runtime.Ui.HitTest(centre + ui.Px(new Vector2(250, 0))));

        // A higher canvas covers everything below it.
        var topObj = new SceneObject("Top");
        topObj.AddComponent<Canvas>().SortOrder = 10;
        var cover = new SceneObject("cover", topObj.Transform).AddComponent<RectTransform>();
        cover.FillParent();
        var coverImage = cover.SceneObject.AddComponent<Image>();
        Assert.Same(coverImage, ui.Runtime.Ui.HitTest(centre));
        // IsPointerOverUi reflects the pointer as of a frame, so one has to run before it is read.
        ui.Frame(false, centre);
        Assert.True(ui.Runtime.Ui.IsPointerOverUi);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        using var ui = new UiFixture();
        var a = ui.Add("a", new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        var b = ui.Add("b", new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        a.AddClickListener(() => clicks++);
        var centre = ui.Canvas.Size / 2;
        // The buttons cover −300 to −100 and 100 to 300 units from the centre, so neither point
        // touches the other button.
        var onA = ui.Px(centre + new Vector2(-200, 0));
        var onB = ui.Px(centre + new Vector2(200, 0));

        ui.Frame(true, onA);
        Assert.True(a.IsPressed);
        // The tint goes to the image's StateTint, which returns to white on release.
        Assert.Equal(a.PressedTint, a.GetComponent<Image>()!.StateTint);
        ui.Frame(false, onA);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, a.GetComponent<Image>()!.StateTint);

        ui.Gesture(onA, onB); // released elsewhere
        ui.Gesture(onB, onA); // pressed elsewhere
        Assert.Equal(1, clicks);

        a.Interactable = false;
        ui.Gesture(onA);
        Assert.Equal(1, clicks);
        a.Interactable = true;

        void Once() => clicks += 10;
        // Without this the first listener would still add 1 per click.
        a.RemoveAllClickListeners();
        a.AddClickListener(Once);
        a.AddClickListener(Once);
        // Registering the same method twice keeps two entries, and one removal takes away just
        // one. The next click therefore adds 10 once: 1 + 10 = 11.
        a.RemoveClickListener(Once);
        ui.Gesture(onA);
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void MaskClipsHitTestingAndDrawing()
    {
        using var ui = new UiFixture(1080, 1920);
        var view = ui.Add("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        view.SceneObject.AddComponent<Mask>();
        var inner = ui.Add("inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100), view.Transform);
        var centre = new Vector2(540, 960);

        // The mask spans x = 440 to 640 and the child 240 to 840. The point at 630 lies in both;
        // the one at 740 lies in the child alone.
        Assert.Same(inner.GetComponent<Image>(), ui.Runtime.Ui.HitTest(centre + new Vector2(90, 0)));
        // Outside the mask the wide child is not hit although its own rectangle covers the point.
        Assert.Null(ui.Runtime.Ui.HitTest(centre + new Vector2(200, 0)));

        var list = ui.Runtime.Ui.BuildDrawList();
        // The masked element's own quad comes before the clip is pushed; only its child is drawn
        // between push and pop.
        Assert.Equal(new[] { UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Quad, UiDrawKind.PopClip },
            list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(new UiRect(440, 860, 200, 200), list[1].Clip);
        // No other mask encloses this one, so the pop has no earlier clip to restore.
        Assert.False(list[3].HasOuterClip);
    }
}
