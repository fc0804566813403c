/*
 * Plays the menu with simulated keys only and checks where the focus goes and which panels are
 * open. FocusOn tabs to a button by name, Press sends one key and lets time pass, and Under tells
 * whether a button lies inside a panel. Each test builds its own runtime, loads the menu scene and
 * lets it settle before the first key.
 */
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>A gamepad or keyboard player never needs the mouse: every menu panel opens from the focus and Escape leaves it.</summary>
public class KeyboardNavigationTests
{
    /// <summary>
    /// The tick handles the key in a frame of its own; the time in after, in seconds, then lets
    /// panels open or close before the caller looks.
    /// </summary>
    private static void Press(Runtime rt, Key key, float after = 0.4f)
    {
        rt.Input.PressKey(key);
        rt.Tick(1 / 60f);
        rt.Advance(after);
    }

    /// <summary>Tabs until the focus rests on the button named <paramref name="name"/>; false if a full lap never reaches it.</summary>
    private static bool FocusOn(Runtime rt, string name)
    {
        // Tab is pressed before the first look, so a button that already has the focus is found
        // only when the focus comes round again. Sixty presses bound the search.
        for (int i = 0; i < 60; i++)
        {
            rt.Input.PressKey(Key.Tab);
            rt.Tick(1 / 60f);
            if (rt.Ui.Focus.Focused?.SceneObject.Name == name) return true;
        }
        return false;
    }

    /// <summary>
    /// Walks up the parents, starting with t itself, so the root counts as under itself.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void EveryMenuPanelIsReachedByTheFocusAndLeftByEscape()
    {
        using var rt = new Runtime();
        // A fixed clock keeps whatever reads App.Now independent of the day the test runs.
        rt.App.Now = () => new DateTime(2026, 12, 23, 10, 0, 0);
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.2f);
        var calendar = Platform.Services.DailyRewards.DailyRewardCalendar.Instance!;
        // The calendar opens by itself after openDelay, so the wait is taken from that field plus
        // a margin.
        rt.Advance(calendar.openDelay + 0.2f);
        Assert.True(calendar.panel!.ActiveInHierarchy);
        // Under the calendar's card only its own buttons are reachable.
        Assert.All(rt.Ui.Focus.Reachable(), c => Assert.True(Under(c.Button.Transform, calendar.panel.Transform)));
        Press(rt, Key.Escape);
        Assert.False(calendar.panel.ActiveInHierarchy);

        var ui = UIController.Instance!;
        (string Button, Func<SceneObject?> Panel)[] panels =
        {
            ("Settings", () => ui.settingPanel),
            ("Shop", () => ui.shopPanel),
            ("Achievements", () => ui.achievementPanel),
        };
        // Each panel is fetched through a function at the moment it is checked. The menu must be
        // active again at the end of a round, since the next round tabs from there.
        foreach (var (button, panel) in panels)
        {
            Assert.True(FocusOn(rt, button), $"the focus never reached {button}");
            Press(rt, Key.Enter);
            Assert.True(panel()!.ActiveSelf, $"{button} did not open its panel");
            // In the Shop and Achievements rounds this proves the menu behind is out of reach,
            // with its Settings button as the sample. In the Settings round the condition is false
            // for each button, so nothing is tested.
            Assert.DoesNotContain(rt.Ui.Focus.Reachable(), c => c.Button.SceneObject.Name == "Settings" && button != "Settings");
            Press(rt, Key.Escape, after: 0.6f);
            Assert.False(panel()!.ActiveSelf, $"Escape did not leave {button}");
            Assert.True(ui.menuPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void ArrowsMoveTheFocusToTheNearestButtonThatWay()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.2f);
        var focus = rt.Ui.Focus;
        Assert.True(FocusOn(rt, "Shop"));
        // With after at 0 the focus must have moved within the single frame that takes the key.
        Press(rt, Key.Down, after: 0);
        Assert.Equal("Achievements", focus.Focused?.SceneObject.Name);
        Press(rt, Key.Up, after: 0);
        Assert.Equal("Shop", focus.Focused?.SceneObject.Name);
        Assert.True(focus.TryRing(out var ring) && ring.Width > 0);
        // A pointer press hands control back to the mouse and hides the ring.
        rt.Input.SetPointer(true, new System.Numerics.Vector2(5, 5));
        rt.Tick(1 / 60f);
        Assert.False(focus.TryRing(out _));
    }
}
