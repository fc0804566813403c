/*
 * Reports three run outcomes on the menu scene and counts the open rating popups after each, to
 * pin down which outcome asks.
 */
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Content.Tests;

public class RatePopupTests
{
    /// <summary>
    /// Popups are told apart by their title, so rewording it in the game must be matched here.
    /// Without a canvas the count is 0.
    /// </summary>
    private static int OpenRatePopups() =>
        FrameShow.canvasFrame is { } canvas
            ? canvas.GetComponentsInChildren<PanelConfirm>().Count(p => p.txtTitle?.Value == "ENJOYING GAME?")
            : 0;

    [Fact]
    public void OnlyTheSecondRunOutcomeSinceStartAsksForARating()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Tick(1 / 60f);
        var ui = UIController.Instance!;
        var counts = new List<int>();
        for (int outcome = 0; outcome < 3; outcome++)
        {
            ui.OnPlayerDead();
            rt.Tick(1 / 60f);
            counts.Add(OpenRatePopups());
        }
        // Nothing closes the popup, so the third count stays at 1; a second request would make it
        // 2.
        Assert.Equal(new[] { 0, 1, 1 }, counts);
    }
}
