/*
 * Pins down how the singleton base classes behave when an instance is missing, created late or
 * created twice. GameManager keeps its first instance, Bound reports an error and yields null when
 * nothing holds it, and Free creates an instance on demand. Messages are checked through a list
 * handed to TestWorld.Create, and each test runs in a runtime of its own.
 */
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Game.Tests;

public class SingletonTests
{
    private sealed class Bound : SingletonBind<Bound>
    {
        /// <summary>
        /// Counts the OnAwake calls, so a test can detect a repeated initialisation.
        /// </summary>
        public int awakes;
        protected override void OnAwake() => awakes++;
    }

    private sealed class Free : SingletonFree<Free>;

    [Fact]
    public void ASecondGameManagerBroughtByASceneLoadIsDestroyedAndTheFirstLivesOn()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        // The scene creates a GameManager on each load, so loading it twice produces the
        // duplicate.
        rt.Scenes.Register(new SceneDefinition(2, "Play", _ => new SceneObject("GameManager").AddComponent<GameManager>()));
        rt.Scenes.LoadImmediately(2);
        var first = GameManager.Instance!;
        first.gameState = GameState.Dead;
        var map = first.curMap;
        rt.Scenes.LoadImmediately(2);
        // The frame lets the destruction of the duplicate take effect before the instances are
        // counted.
        rt.Tick(1 / 60f);
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(GameState.Dead, first.gameState);
        Assert.Same(map, first.curMap);
        Assert.Contains("[MonoSingleton] Class GameManager is initialized multiple times", log);
        Assert.Single(rt.FindAll<GameManager>());
    }

    [Fact]
    public void BindLogsAnErrorAndYieldsNoneWhenNoSceneHoldsIt()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        Assert.Null(Bound.Instance);
        Assert.Contains("[Singleton] Class Bound must be added to scene before run!", log);
    }

    [Fact]
    public void BindFindsAnInstanceBeforeItsCreationAndOnAwakeRunsOnce()
    {
        using var rt = TestWorld.Create();
        var obj = new SceneObject("b");
        obj.SetActive(false);
        var b = obj.AddComponent<Bound>();
        obj.SetActive(true);
        Assert.Same(b, Bound.Instance);
        Assert.Equal(1, b.awakes);
    }

    [Fact]
    public void FreeCreatesAnEmptyInstanceWithAWarning()
    {
        var log = new List<string>();
        using var rt = TestWorld.Create(log: log);
        var free = Free.Instance;
        Assert.Equal("Free", free.Name);
        Assert.Same(free, Free.Instance);
        Assert.Contains("[Singleton] Class Free not found! Create empty instance", log);
    }

    [Fact]
    public void AFreshRuntimeStartsWithoutInstances()
    {
        // The using statement ends on this line, so the first runtime is disposed before the next
        // one is created.
        using (var rt = TestWorld.Create()) new SceneObject("gm").AddComponent<GameManager>();
        using var next = TestWorld.Create();
        Assert.Null(GameManager.instance);
    }
}
