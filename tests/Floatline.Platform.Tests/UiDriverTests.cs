/*
 * Checks how UiDriver finds a button, taps it and judges whether it would respond. The driver
 * works on the fixture's runtime, so its taps go through the same pointer input as a player's and
 * reach the ordinary click listeners. The window is 540 x 960, which gives a canvas scale of 0.5.
 */
using System.Numerics;
using Floatline.Platform.UI;

namespace Floatline.Platform.Tests;

public class UiDriverTests
{
    [Fact]
    public void ItFindsAButtonByNameOrByItsTextAndTapsItsCentre()
    {
        using var ui = new UiFixture();
        var play = ui.Add("PlayButton", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        var label = ui.Add("Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120), play.Transform, image: false);
        label.SceneObject.AddComponent<Text>().Value = "PLAY";
        int clicks = 0;
        play.AddClickListener(() => clicks++);
        var driver = new UiDriver(ui.Runtime);

        Assert.Same(play.SceneObject, driver.Find("PlayButton"));
        // The text lookup ignores case: "play" matches the child label's "PLAY" and returns the
        // button's object, not the label's.
        Assert.Same(play.SceneObject, driver.Find("play"));
        Assert.Null(driver.Find("Settings"));
        driver.TapNow("PLAY");
        Assert.Equal(1, clicks);
        // A finger still down (steering) is slid off first, so the tap begins on the button.
        ui.Runtime.Input.SetPointer(true, new Vector2(5, 5));
        driver.TapNow(play.SceneObject);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AButtonThatIsCoveredSwitchedOffOrOffScreenDoesNotAnswer()
    {
        using var ui = new UiFixture();
        var button = ui.Add("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        var driver = new UiDriver(ui.Runtime);
        Assert.True(driver.Answers(button.SceneObject));

        var cover = ui.Add("Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // The cover is a later sibling with an image, so it takes the pointer first. Each obstacle
        // is undone before the next, so that every refusal has a single cause.
        Assert.False(driver.Answers(button.SceneObject));
        cover.SceneObject.SetActive(false);

        button.Interactable = false;
        Assert.False(driver.Answers(button.SceneObject));
        button.Interactable = true;

        // 5000 units at scale 0.5 is 2500 pixels right of centre, far beyond the 540-pixel window.
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5000, 0);
        Assert.False(driver.Answers(button.SceneObject));
    }
}
