/*
 * Checks the song position that Timer keeps in response to events on the dispatcher. Make ticks
 * one frame so the timer is listening before a test posts anything; the tests then alternate
 * events with simulated time and read currentTime or lastTime.
 */
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Timer = Floatline.Game.Player.Timer;

namespace Floatline.Game.Tests;

public class TimerTests
{
    private static (Runtime rt, Timer timer, EventDispatcher bus) Make()
    {
        var rt = TestWorld.Create();
        var timer = new SceneObject("Timer").AddComponent<Timer>();
        rt.Tick(0.01f); // first frame: zero and register
        return (rt, timer, EventDispatcher.Instance);
    }

    [Fact]
    public void PauseKeepsThePositionAndAHitStepsBackTwoSeconds()
    {
        var (rt, timer, bus) = Make();
        using (rt)
        {
            bus.PostEvent(EventID.OnPlayerStart);
            rt.Advance(10f, 0.02f);
            bus.PostEvent(EventID.OnPlayerPause);
            Assert.Equal(10f, timer.currentTime, 3);

            // Paused time passes on the real clock only and does not count.
            rt.Clock.TimeScale = 0;
            rt.Advance(3f, 0.02f);
            rt.Clock.TimeScale = 1;
            bus.PostEvent(EventID.OnPlayerResume);
            rt.Advance(5f, 0.02f);
            bus.PostEvent(EventID.OnPlayerHit);
            // 10 s before the pause plus 5 s after it, less the 2 s step back, gives 13; the 3 s
            // at time scale 0 add nothing.
            Assert.Equal(13f, timer.currentTime, 3);

            bus.PostEvent(EventID.OnPlayerContinue);
            Assert.Equal(13f, timer.lastTime, 3);
            rt.Advance(1f, 0.02f);
            bus.PostEvent(EventID.OnPlayerPause);
            // Continuing counts on from lastTime, so 13 + 1 = 14.
            Assert.Equal(14f, timer.currentTime, 3);
        }
    }

    [Fact]
    public void TakeOffChangesNothingAndAFallStepsBackLikeAHit()
    {
        var (rt, timer, bus) = Make();
        using (rt)
        {
            bus.PostEvent(EventID.OnPlayerStart);
            rt.Advance(4f, 0.02f);
            bus.PostEvent(EventID.OnPlayerFly, true);
            // Still 0 after 4 s of play, because currentTime is not refreshed as time passes but
            // by events such as a pause or a hit.
            Assert.Equal(0f, timer.currentTime);
            bus.PostEvent(EventID.OnPlayerFly, false);
            Assert.Equal(2f, timer.currentTime, 3);
        }
    }
}
