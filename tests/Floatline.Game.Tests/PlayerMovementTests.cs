/*
 * Checks how the rider moves along the track through a run: waiting, riding, being hit, reviving,
 * falling, pausing and dying. Each test builds its own PlayerRig, drives it by posting events and
 * ticking frames, then reads the percent of the rider's follower, that of the camera target and
 * the game state. Percent runs from 0 to 1 over the whole spline, lead-in included. After a hit,
 * OnPlayerRevive only places the rider at the stored percent; OnPlayerContinue must follow to set
 * it riding again.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform.Splines;

namespace Floatline.Game.Tests;

public class PlayerMovementTests
{
    /// <summary>
    /// Two seconds of frames without a start event must leave both followers where they are:
    /// ticking alone does not begin a run.
    /// </summary>
    [Fact]
    public void BeforeTheStartTheRiderWaitsAtTheStartPercent()
    {
        using var rig = new PlayerRig();
        Assert.Equal(GameState.ReadyPlay, rig.gm.gameState);
        Assert.Equal(GameState.None, rig.gm.isInPipe);
        rig.Run(2f);
        Assert.Equal(rig.startPercent, rig.follower.Percent, 6);
        Assert.Equal(rig.startPercent, rig.cameraTarget.Percent, 6);
        Assert.Equal(SplineFollowMode.UniformSpeed, rig.follower.FollowMode);
    }

    // The pace is set by the song: the part after the start percent lasts exactly the song, so the
    // rider is at the end of the track when the music ends, whatever the lead-in.
    [Fact]
    public void ARunWithoutAHitIsPacedByTheSongAndEndsWithIt()
    {
        using var rig = new PlayerRig();
        rig.Start();
        Assert.Equal(GameState.Playing, rig.gm.gameState);
        // Measured in physics time from the start event, so the tick already made while building
        // the rig does not count.
        double t0 = rig.rt.Clock.FixedTime;
        double s = rig.startPercent;
        foreach (float t in new[] { 10f, 30f, 45.5f })
        {
            while (rig.rt.Clock.FixedTime - t0 < t - 1e-6) rig.Tick();
            // The loop can pass t slightly, so the expected percent uses the time really reached.
            // At 30 s of the 60 s song it is s + (1 - s) / 2.
            double at = rig.rt.Clock.FixedTime - t0;
            Assert.Equal(s + (1 - s) * at / PlayerRig.SongLength, rig.follower.Percent, 5);
            Assert.Equal(rig.follower.Percent, rig.cameraTarget.Percent, 9);
        }
        while (rig.follower.Percent < 1) rig.Tick();
        double end = rig.rt.Clock.FixedTime - t0;
        Assert.InRange(end, PlayerRig.SongLength - 0.02, PlayerRig.SongLength + 0.02);
    }

    [Fact]
    public void AHitStopsTheRiderAndStoresARevivePointTwoSongSecondsBack()
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(20f);
        rig.Post(EventID.OnPlayerHit);
        double p = rig.follower.Percent;
        // Two seconds of a 60 s song make -2 / 60, about -0.0333. The division is done in float
        // before widening; in double it would differ near the ninth decimal and fail at twelve.
        Assert.Equal(p + (double)(-2f / PlayerRig.SongLength), rig.player.percent, 12);
        Assert.Equal(GameState.WaitingContinue, rig.gm.gameState);
        rig.Run(1f);
        Assert.Equal(p, rig.follower.Percent);
        Assert.Equal(p, rig.cameraTarget.Percent);

        // The follower is let loose for one frame to place the rider, so it may move on by one physics step.
        rig.Post(EventID.OnPlayerRevive);
        rig.Run(0.5f);
        Assert.InRange(rig.follower.Percent, rig.player.percent, rig.player.percent + rig.OneStep + 1e-9);
        // The camera target must sit exactly on the revive percent, while the rider gets one step
        // of slack.
        Assert.Equal(rig.player.percent, rig.cameraTarget.Percent, 12);
        Assert.Equal(GameState.WaitingContinue, rig.gm.gameState);
        Assert.False(rig.follower.Follow);

        rig.Post(EventID.OnPlayerContinue);
        Assert.Equal(GameState.Playing, rig.gm.gameState);
        rig.Run(1f);
        Assert.True(rig.follower.Percent > rig.player.percent);
    }

    [Fact]
    public void AnEarlyHitRevivesOnTheLeadInOrAtTheVeryStart()
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(1f);
        rig.Post(EventID.OnPlayerHit);
        // After 1 s the rider is at s + (1 - s) / 60; taking off 2 / 60 gives s - (1 + s) / 60,
        // which lies before the start percent.
        Assert.True(rig.player.percent < rig.startPercent);
        Assert.True(rig.player.percent > 0);

        // Below 2 s of song from the very start of the spline the revive percent is negative: the
        // rider is placed at the start.
        rig.follower.SetPercent(0.01);
        // 0.01 - 0.0333 gives about -0.023. The run is already waiting from the first hit, so this
        // also needs a second hit to store a new revive percent.
        rig.Post(EventID.OnPlayerHit);
        Assert.True(rig.player.percent < 0);
        rig.Post(EventID.OnPlayerRevive);
        rig.Run(0.1f);
        Assert.InRange(rig.follower.Percent, 0, rig.OneStep + 1e-9);
        Assert.Equal(0, rig.cameraTarget.Percent);
        Assert.InRange(rig.follower.Transform.Position.Z, 0f, 0.2f);
    }

    [Fact]
    public void AFallDropsTheRiderUnderGravityAndTheReviveLiftsItBack()
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(10f);
        // The event's parameter picks the case: true is a take-off that keeps the run playing,
        // false is a fall that turns gravity on and waits for a revive.
        rig.Post(EventID.OnPlayerFly, true);
        Assert.Equal(GameState.Playing, rig.gm.gameState);
        Assert.False(rig.body.UseGravity);

        rig.Post(EventID.OnPlayerFly, false);
        Assert.Equal(GameState.WaitingContinue, rig.gm.gameState);
        Assert.True(rig.body.UseGravity);
        float y0 = rig.follower.Transform.Position.Y;
        rig.Run(1f);
        Assert.True(rig.follower.Transform.Position.Y < y0 - 3f);

        rig.Post(EventID.OnPlayerRevive);
        rig.Run(0.5f);
        Assert.False(rig.body.UseGravity);
        // The revive must clear the speed gained in the fall as well as gravity, or the body would
        // keep drifting from the place it was put.
        Assert.Equal(Vector3.Zero, rig.body.Velocity);
        // The rider's origin rides 0.06 below the spline point.
        Assert.Equal(rig.road.Evaluate(rig.player.percent).Position.Y - 0.06f, rig.follower.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Resuming turns a scale of 0 into 1 but leaves 0.5 as it is, so a slow-down in force survives
    /// the pause.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void PauseStopsAndResumeRestoresAStoppedClockOnly(float scaleAtResume, float expected)
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(3f);
        rig.Post(EventID.OnPlayerPause);
        Assert.Equal(GameState.Pausing, rig.gm.gameState);
        double p = rig.follower.Percent;
        rig.Run(1f);
        Assert.Equal(p, rig.follower.Percent);
        rig.rt.Clock.TimeScale = scaleAtResume;
        rig.Post(EventID.OnPlayerResume);
        Assert.Equal(expected, rig.rt.Clock.TimeScale);
        Assert.Equal(GameState.Playing, rig.gm.gameState);
        rig.Run(1f);
        Assert.True(rig.follower.Percent > p);
    }

    [Fact]
    public void DeathStopsForGood()
    {
        using var rig = new PlayerRig();
        rig.Start();
        rig.Run(3f);
        // Death is posted on a run already stopped by a hit, so the state must go from
        // WaitingContinue to Dead.
        rig.Post(EventID.OnPlayerHit);
        rig.Post(EventID.OnPlayerDead);
        Assert.Equal(GameState.Dead, rig.gm.gameState);
        double p = rig.follower.Percent;
        rig.Run(2f);
        Assert.Equal(p, rig.follower.Percent);
    }
}
