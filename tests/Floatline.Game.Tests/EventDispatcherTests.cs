/*
 * Exercises the event bus that components reach through RegisterListener and PostEvent: when it
 * comes into being, how it keeps callbacks, in what order it runs them and when it lets them go.
 * The tests work on a runtime from TestWorld.Create and mostly speak through a Probe component,
 * turning to EventDispatcher.Instance to remove a listener or look at an entry. The bus sits in
 * the static s_instance, which a scene load clears and the next use of Instance fills again.
 */
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Scenes;

namespace Floatline.Game.Tests;

public class EventDispatcherTests
{
    private sealed class Probe : Component;

    [Fact]
    public void PostingWithoutListenersCreatesTheBusButNoEntry()
    {
        using var rt = TestWorld.Create();
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.PostEvent(EventID.OnPlayerHit);
        // Read through the field, because Instance makes a bus on demand and would hide whether
        // the post had made one.
        Assert.NotNull(EventDispatcher.s_instance);
        Assert.Equal("Singleton - EventDispatcher", EventDispatcher.s_instance!.Name);
        Assert.False(EventDispatcher.Instance.HasEntry(EventID.OnPlayerHit));
    }

    [Fact]
    public void SameCallbackTwiceRunsTwiceAndRemovingTheOnlyListenerDropsTheEntry()
    {
        using var rt = TestWorld.Create();
        var probe = new SceneObject("p").AddComponent<Probe>();
        int calls = 0;
        Action<object?> cb = _ => calls++;
        probe.RegisterListener(EventID.OnPlayerWin, cb);
        probe.RegisterListener(EventID.OnPlayerWin, cb);
        probe.PostEvent(EventID.OnPlayerWin);
        Assert.Equal(2, calls);

        // Adds 100 so that a stray call would show as 102 instead of 2.
        Action<object?> only = _ => calls += 100;
        probe.RegisterListener(EventID.OnPlayerMiss, only);
        EventDispatcher.Instance.RemoveListener(EventID.OnPlayerMiss, only);
        // Removal empties the entry but leaves it in place; the next post finds nothing to run and
        // drops it.
        Assert.True(EventDispatcher.Instance.HasEntry(EventID.OnPlayerMiss));
        probe.PostEvent(EventID.OnPlayerMiss);
        Assert.False(EventDispatcher.Instance.HasEntry(EventID.OnPlayerMiss));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ListenersRunInOrderAndOneRegisteredDuringAPostJoinsFromTheNextPost()
    {
        using var rt = TestWorld.Create();
        var probe = new SceneObject("p").AddComponent<Probe>();
        var order = new List<string>();
        // Registers during its own post. The second post runs late2 after b2 and adds one more
        // late listener, which again has to wait.
        probe.RegisterListener(EventID.OnPlayerPoint, p => { order.Add("a" + p); probe.RegisterListener(EventID.OnPlayerPoint, q => order.Add("late" + q)); });
        probe.RegisterListener(EventID.OnPlayerPoint, p => order.Add("b" + p));
        probe.PostEvent(EventID.OnPlayerPoint, 1);
        Assert.Equal(new[] { "a1", "b1" }, order);
        order.Clear();
        probe.PostEvent(EventID.OnPlayerPoint, 2);
        Assert.Equal(new[] { "a2", "b2", "late2" }, order);
    }

    [Fact]
    public void AListenerFailureReachesThePosterAndCutsThePostShort()
    {
        using var rt = TestWorld.Create();
        var probe = new SceneObject("p").AddComponent<Probe>();
        bool secondRan = false;
        probe.RegisterListener(EventID.OnPlayerDead, _ => throw new InvalidOperationException("boom"));
        probe.RegisterListener(EventID.OnPlayerDead, _ => secondRan = true);
        // Assert.Throws wants this exact type, so the exception must arrive unwrapped.
        Assert.Throws<InvalidOperationException>(() => probe.PostEvent(EventID.OnPlayerDead));
        Assert.False(secondRan);
    }

    [Fact]
    public void ASceneLoadStartsAFreshEmptyBus()
    {
        using var rt = TestWorld.Create();
        rt.Scenes.Register(new SceneDefinition(0, "a", _ => { }));
        rt.Scenes.Register(new SceneDefinition(1, "b", _ => { }));
        rt.Scenes.LoadImmediately(0);
        var first = EventDispatcher.Instance;
        int calls = 0;
        first.RegisterListener(EventID.OnPlayerStart, _ => calls++);
        rt.Scenes.LoadImmediately(1);
        Assert.Null(EventDispatcher.s_instance);
        var second = EventDispatcher.Instance;
        Assert.NotSame(first, second);
        second.PostEvent(EventID.OnPlayerStart);
        Assert.Equal(0, calls);
        // The old bus is emptied too, so a reference kept across the load holds no listeners.
        Assert.Equal(0, first.EntryCount);
    }
}
