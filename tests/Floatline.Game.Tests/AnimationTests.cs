/*
 * Checks that game events and trap calls reach the animators. Make wires one controller to a skin
 * and a buoy animator, and the tests post events through the global dispatcher, then read the
 * flags on both models. The trap test builds its own world and watches whether the animators are
 * enabled.
 */
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;

namespace Floatline.Game.Tests;

public class AnimationTests
{
    private static (Runtime rt, Animator skin, Animator buoy) Make()
    {
        var rt = TestWorld.Create();
        var ac = new SceneObject("Rider").AddComponent<AnimationController>();
        ac.skinsAnimator = new SceneObject("Skin").AddComponent<Animator>();
        ac.buoyAnimator = new SceneObject("Buoy").AddComponent<Animator>();
        // One frame runs before any event is posted, so the controller's start-up is over by then.
        rt.Tick(1 / 60f);
        return (rt, ac.skinsAnimator, ac.buoyAnimator);
    }

    private static void Post(EventID id, object? p = null) => EventDispatcher.Instance.PostEvent(id, p);

    [Fact]
    public void HitFallAndReviveSetAndClearTheFlagsOnBothModels()
    {
        var (rt, skin, buoy) = Make();
        using (rt)
        {
            Post(EventID.OnPlayerFly, true);
            // Taking off (true) must set no parameter; only the later false, together with the
            // hit, raises flags.
            Assert.Empty(skin.ParameterNames);
            Post(EventID.OnPlayerHit);
            Post(EventID.OnPlayerFly, false);
            foreach (var a in new[] { skin, buoy })
            {
                Assert.True(a.GetBool("isHitObs"));
                Assert.True(a.GetBool("isCloneHitted"));
            }
            Post(EventID.OnPlayerRevive);
            foreach (var a in new[] { skin, buoy })
            {
                Assert.False(a.GetBool("isHitObs"));
                Assert.False(a.GetBool("isCloneHitted"));
            }
        }
    }

    [Fact]
    public void ThePoolSwimLastsTwoSecondsAndTheWinStays()
    {
        var (rt, skin, buoy) = Make();
        using (rt)
        {
            Post(EventID.OnPlayerEnterPool);
            Assert.True(skin.GetBool("isEnterPool") && buoy.GetBool("isEnterPool"));
            // The two steps fall on either side of the two-second limit: 1.9 s still swimming, 2.1
            // s finished.
            rt.Advance(1.9f);
            Assert.True(skin.GetBool("isEnterPool"));
            rt.Advance(0.2f);
            Assert.False(skin.GetBool("isEnterPool") || buoy.GetBool("isEnterPool"));
            Post(EventID.OnPlayerWin);
            // Longer than the pool's two seconds, so a win flag cleared by a similar timer would
            // show.
            rt.Advance(3f);
            Assert.True(skin.GetBool("isWin") && buoy.GetBool("isWin"));
        }
    }

    [Fact]
    public void ATrapsAnimatorsStartWhenArmedAndStopWhenItGoes()
    {
        using var rt = TestWorld.Create();
        var trap = new SceneObject("Trap").AddComponent<AnimTrapControl>();
        for (int i = 0; i < 2; i++)
        {
            var a = new SceneObject("Part", trap.Transform).AddComponent<Animator>();
            // Switched off first, so that only StartAttack can explain the animators being on.
            a.Enabled = false;
            trap.animTrap.Add(a);
        }
        trap.StartAttack();
        Assert.All(trap.animTrap, a => Assert.True(a.Enabled));
        trap.SceneObject.Destroy();
        rt.Tick(1 / 60f);
        Assert.All(trap.animTrap, a => Assert.False(a.Enabled));
    }
}
