/*
 * Drives the in-game HUD without a real scene: HudFixture builds a UIController by hand with the
 * texts, bars, icons and panels it needs, and the tests post game events or press keys and read
 * the result off those parts. Events travel over the shared bus, first to the controller and then
 * to a recorder that fills Posted. There is no rider, so a test that needs a certain run state
 * writes it to GameManager itself. Text and captions may need frames to catch up, which Frames and
 * Seconds supply.
 */
using Floatline.Game.Core;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

/// <summary>A UI controller with just the HUD parts a test looks at, on a runtime with a game manager.</summary>
internal sealed class HudFixture : IDisposable
{
    public readonly Runtime Runtime;
    public readonly MemoryKeyValueStore Store = new();
    public readonly UIController Ui;
    /// <summary>
    /// Ids in the order the recorder hears them. An event posted from inside a handler of the
    /// controller is noted before the one that caused it, because the recorder runs last.
    /// </summary>
    public readonly List<EventID> Posted = new();
    /// <summary>
    /// Two separate objects, so comparing references tells a lit icon from an unlit one.
    /// </summary>
    public readonly Sprite Yellow = new(new Texture(1, 1), "yellow"), Gray = new(new Texture(1, 1), "gray");

    public HudFixture()
    {
        Runtime = TestWorld.Create(Store);
        Runtime.Scenes.Register(new Platform.Scenes.SceneDefinition(1, "Menu", _ => { }));
        Runtime.Scenes.Register(new Platform.Scenes.SceneDefinition(2, "Play", _ => { }));
        new SceneObject("gm").AddComponent<GameManager>();
        new SceneObject("jobs").AddComponent<MainThreadJobs>();
        var obj = new SceneObject("ui");
        // Kept inactive while the parts are filled in, so that whatever the controller does on
        // activation finds them set.
        obj.SetActive(false);
        Ui = obj.AddComponent<UIController>();
        // Children made this way start hidden, so one that is active later was shown by the
        // controller.
        SceneObject Child(string name) { var c = new SceneObject(name, obj.Transform); c.SetActive(false); return c; }
        Ui.missText = Child("miss"); Ui.goodText = Child("good"); Ui.verygoodText = Child("verygood");
        Ui.greatText = Child("great"); Ui.excellentText = Child("excellent"); Ui.perfectText = Child("perfect");
        Ui.scoreText = new SceneObject("score", obj.Transform).AddComponent<Text>();
        Ui.playCoinsText = new SceneObject("coins", obj.Transform).AddComponent<Text>();
        Ui.starSlider = new SceneObject("bar", obj.Transform).AddComponent<Slider>();
        // Links the bar to the stars: setting its value to something new runs ChangeStar before
        // the assignment returns.
        Ui.starSlider.ValueChanged += _ => Ui.ChangeStar();
        Ui.stars = Enumerable.Range(0, 3).Select(i => new SceneObject($"star{i}", obj.Transform).AddComponent<Image>()).ToArray();
        Ui.keys = Enumerable.Range(0, 3).Select(i => new SceneObject($"key{i}", obj.Transform).AddComponent<Image>()).ToArray();
        Ui.yellowStar = Ui.yellowKey = Ui.bigYellowStar = Yellow;
        Ui.grayStar = Ui.grayKey = Ui.bigGrayStar = Gray;
        Ui.swimmingPool = Child("pool");
        Ui.playPanel = Child("play");
        Ui.saveMePanel = Child("saveMe");
        Ui.noThanksBtn = Child("noThanks");
        Ui.gameOverPanel = Child("gameOver");
        Ui.winPanel = Child("win");
        Ui.handButton = Child("hand");
        Ui.countDownImage = new SceneObject("ring", obj.Transform).AddComponent<Image>();
        Ui.bigStarsGameOver = Enumerable.Range(0, 3).Select(i => new SceneObject($"big{i}", obj.Transform).AddComponent<Image>()).ToArray();
        Ui.bigStarsWin = Enumerable.Range(0, 3).Select(i => new SceneObject($"bigw{i}", obj.Transform).AddComponent<Image>()).ToArray();
        obj.SetActive(true);
        // Must come before the recorder's listeners below, since listeners run in the order they
        // were registered.
        Ui.Register();
        foreach (var id in Enum.GetValues<EventID>())
            Ui.RegisterListener(id, _ => Posted.Add(id));
        Ui.ShowReadyHud();
        // Relies on the game manager added above, which is what makes Instance non-null.
        GameManager.Instance!.curMap = Level.MapData.Instance!.maps[2];
    }

    public void Post(EventID id, object? param = null) => Ui.PostEvent(id, param);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(1 / 60f);
    }

    public void Seconds(float s) => Runtime.Advance(s);

    /// <summary>
    /// Goes from the lowest caption to the highest and gives the name of the first one on show, or
    /// null when all are hidden.
    /// </summary>
    public string? ShownCaption() =>
        new[] { Ui.missText, Ui.goodText, Ui.verygoodText, Ui.greatText, Ui.excellentText, Ui.perfectText }
            .FirstOrDefault(c => c!.ActiveSelf)?.Name;

    public void Dispose() => Runtime.Dispose();
}

public class HudTests
{
    [Fact]
    public void FivePointsInARowClimbTheMultiplierAndItsCaptions()
    {
        using var f = new HudFixture();
        var added = new List<int>();
        var captions = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            int before = f.Ui.score;
            f.Post(EventID.OnPlayerPoint);
            added.Add(f.Ui.score - before);
            f.Seconds(0.3f); // the score punch (0.2 s) is over; the caption is on show
            captions.Add(f.ShownCaption());
        }
        // The step grows by 5 up to 25 and then stays there; the pauses of 0.3 s between points do
        // not break the row.
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 25, 25 }, added);
        Assert.Equal(new[] { "good", "verygood", "great", "excellent", "perfect", "perfect", "perfect" }, captions);
        // The seven points add up to 125. Only the last two characters are compared, which leaves
        // open what stands before them.
        Assert.Equal("25", new string(f.Ui.scoreText!.Value.TakeLast(2).ToArray()));
    }

    [Fact]
    public void AMissShowsItsCaptionAndTheNextPointIsWorthFiveAgain()
    {
        using var f = new HudFixture();
        // After three points the next would be worth 20, so a gain of 5 shows that the miss
        // started the row again.
        for (int i = 0; i < 3; i++) { f.Post(EventID.OnPlayerPoint); f.Seconds(0.3f); }
        f.Post(EventID.OnPlayerMiss);
        f.Frames(2);
        Assert.Equal("miss", f.ShownCaption());
        int before = f.Ui.score;
        f.Post(EventID.OnPlayerPoint);
        Assert.Equal(5, f.Ui.score - before);
    }

    [Fact]
    public void APerfectDuringAPerfectRestartsItsPunch()
    {
        using var f = new HudFixture();
        for (int i = 0; i < 5; i++) { f.Post(EventID.OnPlayerPoint); f.Seconds(0.3f); }
        var first = f.Ui.tween5;
        Assert.True(f.Ui.isPerfect);
        f.Post(EventID.OnPlayerPoint);
        f.Seconds(0.25f);
        // The running tween is restarted, not replaced. It is still going 0.25 s after the second
        // perfect and is over by 0.75 s, when the caption is hidden as well.
        Assert.Same(first, f.Ui.tween5);
        Assert.True(f.Ui.isPerfect);
        f.Seconds(0.5f);
        Assert.False(f.Ui.isPerfect);
        Assert.Null(f.ShownCaption());
    }

    [Fact]
    public void StarsLightOnePerChangeAndThePoolIsAnnouncedOnceAtTheEnd()
    {
        using var f = new HudFixture();
        var bar = f.Ui.starSlider!;
        bar.Value = 0.2f;
        bar.Value = 0.7f;
        Assert.Equal(1, f.Ui.currentStar);
        bar.Value = 0.71f;
        Assert.Equal(2, f.Ui.currentStar);
        // The pool comes into view somewhere above 0.97 and by 0.98, but it is announced only when
        // the bar is full.
        bar.Value = 0.97f;
        Assert.False(f.Ui.swimmingPool!.ActiveSelf);
        bar.Value = 0.98f;
        Assert.True(f.Ui.swimmingPool.ActiveSelf);
        Assert.DoesNotContain(EventID.OnPlayerEnterPool, f.Posted);
        bar.Value = 1.0f;
        // Dips and fills again, so the end is reached twice while the event may be posted only
        // once.
        bar.Value = 0.999f;
        bar.Value = 1.0f;
        Assert.Equal(3, f.Ui.currentStar);
        Assert.Single(f.Posted, EventID.OnPlayerEnterPool);
        Assert.All(f.Ui.stars, s => Assert.Same(f.Yellow, s.Sprite));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void AKeyAddsOneUpToThree(int held, int after)
    {
        using var f = new HudFixture();
        f.Store.SetInt("Key", held);
        // The store was changed after the fixture had set up the HUD, so the icons are brought in
        // line with it before the key is hit.
        f.Ui.CheckKey();
        f.Post(EventID.OnPlayerHitKey);
        Assert.Equal(after, f.Store.GetInt("Key"));
        Assert.Equal(after, f.Ui.keys.Count(k => k.Sprite == f.Yellow));
    }

    [Fact]
    public void CoinsShowDuringTheRunButReachTheStoreOnlyAtTheEnd()
    {
        using var f = new HudFixture();
        f.Store.SetInt("Coins", 40);
        // Run again because the fixture's own call came before the 40 coins were stored.
        f.Ui.ShowReadyHud();
        f.Post(EventID.OnPlayerHitCoin);
        f.Post(EventID.OnPlayerHitCoin);
        f.Frames();
        Assert.Equal("42", f.Ui.playCoinsText!.Value);
        // The two coins live only in the HUD so far, giving 42 on screen and 40 in the store; the
        // death event writes them.
        Assert.Equal(40, f.Store.GetInt("Coins"));
        f.Post(EventID.OnPlayerDead);
        Assert.Equal(42, f.Store.GetInt("Coins"));
    }

    [Theory]
    [InlineData(GameState.ReadyPlay, EventID.OnPlayerStart)]
    [InlineData(GameState.Pausing, EventID.OnPlayerResume)]
    [InlineData(GameState.WaitingContinue, EventID.OnPlayerContinue)]
    [InlineData(GameState.Playing, EventID.None)]
    [InlineData(GameState.Dead, EventID.None)]
    public void TheTapPostsWhatTheRunStateCallsFor(GameState state, EventID expected)
    {
        using var f = new HudFixture();
        GameManager.Instance!.gameState = state;
        // Drops whatever the set-up posted, so that the comparison below sees the tap alone.
        // EventID.None in a row stands for no event at all.
        f.Posted.Clear();
        f.Ui.StartPlay();
        Assert.Equal(expected == EventID.None ? Array.Empty<EventID>() : new[] { expected }, f.Posted);
    }

    [Fact]
    public void PauseStopsTimeAtOnce()
    {
        using var f = new HudFixture();
        f.Ui.Pause();
        // Read with no frame in between, so the clock has to stop inside the call.
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
        Assert.Contains(EventID.OnPlayerPause, f.Posted);
    }

    [Fact]
    public void SpaceTapsToPlayThenEscapeAndLosingFocusPause()
    {
        using var f = new HudFixture();
        f.Ui.isInPlay = true;
        f.Ui.playPauseBtn = new SceneObject("pause");
        f.Ui.playPauseBtn.SetActive(false);
        // The hand on show and the pause button hidden are the HUD as it stands before a run,
        // where Space counts as the tap.
        f.Ui.handButton!.SetActive(true);
        GameManager.Instance!.gameState = GameState.ReadyPlay;
        f.Runtime.Input.PressKey(Platform.Input.Key.Space);
        f.Frames();
        Assert.Contains(EventID.OnPlayerStart, f.Posted);

        GameManager.Instance.gameState = GameState.Playing;
        // Called directly instead of posted, to put the controller into a running state before
        // Escape is pressed.
        f.Ui.OnPlayerStart();
        f.Runtime.Input.PressKey(Platform.Input.Key.Escape);
        f.Frames();
        Assert.Equal(0, f.Runtime.Clock.TimeScale);

        // Undoes the pause by hand and brings the pause button back, so that losing focus has a
        // run to stop. No tick follows, as the report itself must post the event.
        f.Runtime.Clock.TimeScale = 1;
        f.Posted.Clear();
        f.Ui.playPauseBtn.SetActive(true);
        f.Runtime.App.ReportFocus(false);
        Assert.Contains(EventID.OnPlayerPause, f.Posted);
    }

    [Fact]
    public void ASoundDeviceThatStopsPausesTheRun()
    {
        using var f = new HudFixture();
        f.Ui.isInPlay = true;
        f.Ui.playPauseBtn = new SceneObject("pause");
        GameManager.Instance!.gameState = GameState.Playing;
        f.Ui.OnPlayerStart();
        f.Ui.playPauseBtn.SetActive(true);
        var device = new Platform.Audio.SimulatedAudioDevice(f.Runtime.Audio);
        // Device and game are advanced in step, so that sound is being played before the device is
        // lost.
        for (int i = 0; i < 10; i++) { device.Advance(1 / 60.0); f.Runtime.Tick(1 / 60f); }
        f.Posted.Clear();
        device.Lose();
        for (int i = 0; i < 60; i++) { device.Advance(1 / 60.0); f.Runtime.Tick(1 / 60f); }
        // The device stays lost for all 60 frames, yet the pause may be posted only once.
        Assert.Equal(1, f.Posted.Count(e => e == EventID.OnPlayerPause));
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
    }

    // Space used to pause but not resume: a player toggling with the same key was left on the pause card.
    [Theory]
    [InlineData(Platform.Input.Key.Space)]
    [InlineData(Platform.Input.Key.PadStart)]
    public void SpaceTogglesPauseAndResumesTheRun(Platform.Input.Key key)
    {
        using var f = new HudFixture();
        f.Ui.isInPlay = true;
        f.Ui.playPauseBtn = new SceneObject("pause");
        f.Ui.pausePanel = new SceneObject("pausePanel");
        f.Ui.pausePanel.SetActive(false);
        GameManager.Instance!.gameState = GameState.Playing;
        f.Ui.OnPlayerStart();

        f.Runtime.Input.PressKey(key);
        f.Frames();
        Assert.True(f.Ui.pausePanel.ActiveSelf);
        Assert.Equal(0, f.Runtime.Clock.TimeScale);
        // The rider sets the state on the pause event; this fixture has none.
        GameManager.Instance.gameState = GameState.Pausing;

        // Forgets the events of the first press, so the resume found below comes from the second.
        f.Posted.Clear();
        f.Runtime.Input.PressKey(key);
        f.Frames();
        Assert.False(f.Ui.pausePanel.ActiveSelf);
        Assert.Contains(EventID.OnPlayerResume, f.Posted);
        // The hand stays hidden, so the run goes on without asking for another tap.
        Assert.False(f.Ui.handButton!.ActiveSelf);
    }
}
