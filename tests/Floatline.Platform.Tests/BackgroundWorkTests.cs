using System.Collections.Concurrent;
using Floatline.Platform.Scenes;
using Floatline.Platform.Services.Ads;

namespace Floatline.Platform.Tests;

/// <summary>Headless runs wait for other threads between frames, so what a frame sees never depends on how fast they were.</summary>
public class BackgroundWorkTests
{
    /// <summary>A preparation on a worker thread that takes as long as it is told to (a cold cache on a loaded machine).</summary>
    private sealed class WorkerPreparation : IScenePreparation
    {
        private readonly Task _work;
        private volatile float _progress;

        public WorkerPreparation(int steps, TimeSpan stepTime)
        {
            _work = Task.Run(async () =>
            {
                for (int i = 1; i <= steps; i++)
                {
                    await Task.Delay(stepTime);
                    _progress = (float)i / steps;
                }
                _progress = 1f;
            });
        }

        public float Progress => _progress;
    }

    private static (long Frames, List<float> Seen) LoadFrames(Func<IScenePreparation> preparation)
    {
        using var rt = new Runtime();
        rt.Scenes.Register(new SceneDefinition(0, "A", _ => new SceneObject("a")));
        rt.Scenes.Register(new SceneDefinition(1, "B", _ => new SceneObject("b"), _ => preparation()));
        rt.Scenes.LoadImmediately(0);
        rt.Tick(1 / 60f);
        var op = rt.Scenes.LoadInBackground(1);
        long start = rt.Clock.FrameCount;
        var seen = new List<float>();
        for (int i = 0; i < 100 && !op.IsDone; i++)
        {
            // The headless host's step between frames.
            Assert.True(rt.Scenes.WaitForPreparation(TimeSpan.FromMinutes(1)));
            rt.Tick(1 / 60f);
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        return (rt.Clock.FrameCount - start, seen);
    }

    // The fault: a cold song cache made the play scene load take as many frames as the render took real
    // time, so a headless visit ran out of time before its run began. Waiting between frames makes a slow
    // preparation and an instant one load in the same frames, with the same progress seen on each.
    [Fact]
    public void ALoadThatTakesLongRealTimeTakesTheSameFramesAsAnInstantOne()
    {
        var instant = LoadFrames(() => new WorkerPreparation(0, TimeSpan.Zero));
        var slow = LoadFrames(() => new WorkerPreparation(4, TimeSpan.FromMilliseconds(60)));
        Assert.Equal(instant.Frames, slow.Frames);
        Assert.Equal(instant.Seen, slow.Seen);
        Assert.Equal(2, slow.Frames);
    }

    [Fact]
    public void EveryReaderInAFrameSeesTheProgressReadAtItsStart()
    {
        var prep = new SettableProgress();
        using var rt = new Runtime();
        rt.Scenes.Register(new SceneDefinition(0, "A", _ => new SceneObject("a")));
        rt.Scenes.Register(new SceneDefinition(1, "B", _ => new SceneObject("b"), _ => prep));
        rt.Scenes.LoadImmediately(0);
        var op = rt.Scenes.LoadInBackground(1);
        prep.Progress = 1f;
        // Not read yet: the work finished after the frame began.
        Assert.Equal(0f, op.Progress);
        rt.Tick(1 / 60f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        rt.Tick(1 / 60f);
        Assert.True(op.IsDone);
    }

    private sealed class SettableProgress : IScenePreparation
    {
        public float Progress { get; set; }
    }

    // The fault: ad results came from the networks' threads whenever those ran, so a headless run saw a
    // video's reward one frame or the next. Held work runs only when the clock moves between frames.
    [Fact]
    public void WorkPostedDuringAFrameRunsOnlyAtTheNextAdvance()
    {
        var clock = new ManualAdClock { HoldsWorkUntilAdvance = true };
        using var worker = new AdWorker("test", clock);
        var ran = new ConcurrentQueue<string>();
        worker.Post(() =>
        {
            ran.Enqueue("result");
            worker.Post(() => ran.Enqueue("follow-up"));
        });
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Empty(ran);
        clock.Advance(1 / 60.0);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["result"], ran);
        clock.Advance(1 / 60.0);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["result", "follow-up"], ran);
    }

    [Fact]
    public void StreamsAreTheSameWhateverWasDrawnBefore()
    {
        using var quiet = new Runtime(new RuntimeOptions { Seed = 9 });
        using var busy = new Runtime(new RuntimeOptions { Seed = 9 });
        for (int i = 0; i < 50; i++) busy.Random.Range(0, 100);
        static int[] Draws(GameRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        var first = Draws(quiet.NewStream());
        Assert.Equal(first, Draws(busy.NewStream()));
        // A second run gets a stream of its own.
        Assert.NotEqual(first, Draws(quiet.NewStream()));
    }

    /// <summary>Looks each frame for a worker's result, as the game's start-up checks do.</summary>
    private sealed class ResultWatcher : Component
    {
        public Task? Work;
        public long SeenAtFrame = -1;

        protected internal override void Update()
        {
            if (SeenAtFrame < 0 && Work is { IsCompleted: true }) SeenAtFrame = Runtime.Clock.FrameCount;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void ATrackedWorkersResultIsSeenOnTheSameFrameHoweverLongItTook(int milliseconds)
    {
        using var rt = new Runtime();
        var watcher = new SceneObject("w").AddComponent<ResultWatcher>();
        watcher.Work = Task.Delay(milliseconds);
        rt.Work.Track(watcher.Work);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(rt.Work.WaitAll(TimeSpan.FromMinutes(1)));
            rt.Tick(1 / 60f);
        }
        Assert.Equal(1, watcher.SeenAtFrame);
        Assert.Equal(0, rt.Work.Pending);
    }
}
