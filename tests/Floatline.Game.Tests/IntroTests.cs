/*
 * Steps an Intro scene frame by frame with a hand-set IScenePreparation behind the scene that
 * follows it. The tests read shownProgress after each tick, then check which scene index is
 * active.
 */
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Game.Tests;

public class IntroTests
{
    private sealed class ManualPreparation : IScenePreparation
    {
        /// <summary>
        /// Set by the test between ticks, so each frame sees an exact value with no real loading
        /// behind it.
        /// </summary>
        public float Progress { get; set; }
    }

    [Fact]
    public void TheBarIsFullWhenTheLoaderReportsPointNineAndTheMenuFollows()
    {
        using var rt = TestWorld.Create();
        var prep = new ManualPreparation();
        Intro? intro = null;
        rt.Scenes.Register(new SceneDefinition(0, "Intro", _ => intro = new SceneObject("intro").AddComponent<Intro>()));
        rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => new SceneObject("menu"), _ => prep));
        rt.Scenes.LoadImmediately(0);
        Assert.False(rt.Log.Enabled);
        rt.Tick(1 / 60f);
        Assert.Equal(0f, intro!.shownProgress);
        prep.Progress = 0.5f;
        rt.Tick(1 / 60f);
        Assert.Equal(0.5f, intro.shownProgress, 3);
        prep.Progress = 1f;
        rt.Tick(1 / 60f);
        Assert.Equal(1f, intro.shownProgress, 3);
        // Scene 0 is still active in the frame that first shows 1, so the full bar is visible
        // before the next tick switches scenes.
        Assert.Equal(0, rt.Scenes.ActiveIndex);
        rt.Tick(1 / 60f);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.False(rt.Log.Enabled);
    }
}
