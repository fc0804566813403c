using Floatline.Game.Core;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

public class PlayerCollisionTests
{
    /// <summary>Rides until the rider passes <paramref name="sample"/> or stops (at most 60 s).</summary>
    private static void RideTo(PlayerRig rig, float sample)
    {
        for (int i = 0; i < 3600 && rig.Sample < sample && rig.gm.gameState == GameState.Playing; i++) rig.Tick();
    }

    [Fact]
    public void AnObstaclePostsTheHitBeforeTheMissAndLeavesTheRunWaiting()
    {
        using var rig = new PlayerRig();
        rig.Item("Obstacle", 9, PlayerRig.LeadIn + 20);
        rig.Item("Second obstacle", 9, PlayerRig.LeadIn + 20.5f);
        rig.Start();
        int hitState = -1;
        Core.EventDispatcher.Instance.RegisterListener(EventID.OnPlayerHit, _ => { rig.gm.gameState = GameState.Playing; hitState = 0; });
        RideTo(rig, PlayerRig.LeadIn + 21);
        rig.Run(1f);
        Assert.Equal(0, hitState);
        // A listener set the state back to playing during the post; the contact still leaves it waiting.
        Assert.Equal(GameState.WaitingContinue, rig.gm.gameState);
        Assert.Equal(new[] { "OnPlayerStart", "OnPlayerHit", "OnPlayerMiss" }, rig.events);
    }

    [Fact]
    public void ASecondObstacleInTheSameSlideGivesNoSecondHit()
    {
        using var rig = new PlayerRig();
        rig.Item("Obstacle", 9, PlayerRig.LeadIn + 20);
        rig.Start();
        RideTo(rig, PlayerRig.LeadIn + 20);
        rig.Run(0.2f);
        // The stopped rider is pushed on into a second obstacle (a fall, a slide): no new hit.
        rig.Item("Second obstacle", 9, (float)rig.Sample);
        rig.Item("Coin", PlayerRig.CoinLayer, (float)rig.Sample);
        rig.Run(0.2f);
        Assert.Equal(1, rig.events.Count(e => e == "OnPlayerHit"));
        Assert.DoesNotContain("OnPlayerHitCoin", rig.events);
    }

    [Fact]
    public void PickUpsPostTheirEventsAndCoinsAndKeysAreHidden()
    {
        using var rig = new PlayerRig();
        var coin = rig.Item("Coin", PlayerRig.CoinLayer, PlayerRig.LeadIn + 5);
        var clone = rig.Item("Clone", PlayerRig.CloneLayer, PlayerRig.LeadIn + 10);
        var key = rig.Item("Key", PlayerRig.KeyLayer, PlayerRig.LeadIn + 15);
        rig.Item("Miss", PlayerRig.MissLayer, PlayerRig.LeadIn + 20);
        rig.Item("Fade", PlayerRig.FadeLayer, PlayerRig.LeadIn + 25);
        rig.Start();
        RideTo(rig, PlayerRig.LeadIn + 27);
        Assert.Equal(new[]
        {
            "OnPlayerStart", "OnPlayerHitCoin", "OnPlayerPoint", "OnPlayerHitClone", "OnPlayerPoint",
            "OnPlayerHitKey", "OnPlayerMiss", "OnPlayerPoint",
        }, rig.events);
        Assert.False(coin.ActiveSelf);
        Assert.False(key.ActiveSelf);
        Assert.True(clone.ActiveSelf);
    }

    [Fact]
    public void PickUpsAreIgnoredUnlessPlaying()
    {
        using var rig = new PlayerRig();
        var coin = rig.Item("Coin", PlayerRig.CoinLayer, PlayerRig.LeadIn, width: 2f);
        rig.Item("Obstacle", 9, PlayerRig.LeadIn, width: 2f);
        rig.Run(0.5f);
        Assert.Empty(rig.events);
        Assert.True(coin.ActiveSelf);
        Assert.Equal(GameState.ReadyPlay, rig.gm.gameState);
    }

    // Special pieces steer the camera and the spin even while the run waits for a revive or is paused,
    // so a rider put back inside a pipe still has the pipe camera.
    [Theory]
    [InlineData(GameState.Playing)]
    [InlineData(GameState.Pausing)]
    [InlineData(GameState.WaitingContinue)]
    [InlineData(GameState.Dead)]
    [InlineData(GameState.ReadyPlay)]
    public void SpecialPieceVolumesActInEveryState(GameState state)
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(0.1f);
        rig.gm.gameState = state;
        rig.events.Clear();
        float at = (float)rig.Sample + 3;
        (int layer, string tag)[] volumes =
        {
            (PlayerRig.PipeLayer, "Untagged"), (PlayerRig.StraightRollLayer, "Untagged"), (PlayerRig.OneRollLayer, "Untagged"),
            (PlayerRig.DownRollLayer, "Untagged"), (PlayerRig.UpRollLayer, "Untagged"), (PlayerRig.TurnInLayer, "Left"),
            (PlayerRig.TurnInLayer, "Right"), (PlayerRig.TurnInLayer, "Up"), (PlayerRig.TurnOutLayer, "Untagged"), (PlayerRig.UpDownLayer, "Untagged"),
        };
        var objs = volumes.Select(v => rig.Item("V" + v.layer + v.tag, v.layer, at, tag: v.tag)).ToList();
        // Each volume in turn: slide the rider in and out again.
        foreach (var obj in objs)
        {
            foreach (var other in objs) other.SetActive(other == obj);
            rig.follower.SetPercent(at / PlayerRig.Samples);
            rig.rt.Tick(Platform.Clock.FixedStep);
            rig.follower.SetPercent((at - 2) / PlayerRig.Samples);
            rig.rt.Tick(Platform.Clock.FixedStep);
        }
        Assert.Equal(new[]
        {
            "OnPlayerInPipe(True)", "OnPlayerInPipe(False)",
            "OnPlayerInStraightRoll(True)", "OnPlayerInStraightRoll(False)",
            "OnPlayerInOneRoll(True)", "OnPlayerInOneRoll(False)",
            "OnPlayerInDownRoll(True)", "OnPlayerInDownRoll(False)",
            "OnPlayerInUpRoll(True)", "OnPlayerInUpRoll(False)",
            "OnPlayerTurnBack(1)", "OnPlayerTurnBack(2)", "OnPlayerTurnBack(0)",
            "OnPlayerUpDown(True)", "OnPlayerUpDown(False)",
        }, rig.events);
    }

    [Fact]
    public void LeavingAPipeClearsWhereTheRiderIsEvenAfterATakeOff()
    {
        using var rig = new PlayerRig();
        rig.Item("Pipe", PlayerRig.PipeLayer, PlayerRig.LeadIn + 5, length: 3f);
        rig.Start();
        RideTo(rig, PlayerRig.LeadIn + 5);
        Assert.Equal(GameState.InPipe, rig.gm.isInPipe);
        rig.gm.isInPipe = GameState.Fly;
        RideTo(rig, PlayerRig.LeadIn + 8);
        Assert.Equal(GameState.None, rig.gm.isInPipe);
    }

    // Physics runs on a fixed step whatever the display rate, so a run plays the same at any frame
    // rate: the same drags meet the same items in the same order.
    [Theory]
    [InlineData(SplineUpdateMode.PhysicsStep)]
    [InlineData(SplineUpdateMode.Frame)]
    public void TheSameScriptedInputGivesTheSameContactsAtAnyFrameRate(SplineUpdateMode mode)
    {
        List<string> Play(float fps)
        {
            using var rig = new PlayerRig(fps, mode);
            var rand = new Random(11);
            for (int i = 0; i < 60; i++)
            {
                float sample = PlayerRig.LeadIn + 6 + i * 5;
                float x = (rand.Next(3) - 1) * 0.3f;
                rig.Item($"{(i % 3 == 0 ? "Obstacle" : "Coin")} {i}", i % 3 == 0 ? 9 : PlayerRig.CoinLayer, sample, x, width: 0.2f);
            }
            rig.Start();
            var screen = rig.rt.Input.ScreenSize;
            float t = 0;
            int revives = 0;
            // A revive stands still for a frame, which is more or less time at each frame rate: compare
            // a fixed number of revives rather than whatever number fits a fixed time.
            while (rig.rt.Clock.Time < 45 && rig.gm.gameState != GameState.Dead && revives < 12)
            {
                // Swipe across the screen and back, holding each side for a while.
                float phase = (t % 4f) / 4f;
                float px = phase < 0.5f ? 0.3f : 0.7f;
                rig.rt.Input.SetPointer(true, new System.Numerics.Vector2(screen.X * px, screen.Y * 0.3f));
                rig.Tick();
                t += 1f / fps;
                if (rig.gm.gameState == GameState.WaitingContinue)
                {
                    revives++;
                    rig.Post(EventID.OnPlayerRevive);
                    rig.Tick();
                    rig.Post(EventID.OnPlayerContinue);
                }
            }
            return rig.touched.ToList();
        }

        var at60 = Play(60);
        Assert.True(at60.Count > 10, string.Join(", ", at60));
        Assert.Equal(at60, Play(30));
        Assert.Equal(at60, Play(144));
    }
}
