/*
 * Checks the queue that carries work from other threads into the frame loop. AddJob only stores a
 * job and Runtime.Tick runs it, so each test enqueues, ticks and then reads what ran. The static
 * instance is shared between scenes, which is why a second copy has to give way to the first.
 */
using Floatline.Platform;

namespace Floatline.Game.Tests;

public class MainThreadJobsTests
{
    [Fact]
    public void JobsRunInTheNextFrameInTheOrderEnqueuedWithJobsAddedMeanwhileRunningTheSameFrame()
    {
        using var rt = new Runtime();
        var queue = new SceneObject("jobs").AddComponent<MainThreadJobs>();
        var ran = new List<string>();
        queue.AddJob(() => ran.Add("first"));
        queue.AddJob(() =>
        {
            ran.Add("second");
            MainThreadJobs.instance!.AddJob(() => ran.Add("added while running"));
        });
        Assert.Empty(ran);
        rt.Tick(1 / 60f);
        Assert.Equal(["first", "second", "added while running"], ran);
        Assert.Equal(0, queue.PendingJobs);
    }

    [Fact]
    public void TheFirstQueueLivesAcrossSceneLoadsAndALaterCopyIsDestroyed()
    {
        using var rt = new Runtime();
        rt.Scenes.Register(new Floatline.Platform.Scenes.SceneDefinition(0, "a", _ => new SceneObject("jobs").AddComponent<MainThreadJobs>()));
        rt.Scenes.Register(new Floatline.Platform.Scenes.SceneDefinition(1, "b", _ => new SceneObject("jobs").AddComponent<MainThreadJobs>()));
        rt.Scenes.LoadImmediately(0);
        var first = MainThreadJobs.instance;
        rt.Scenes.LoadImmediately(1);
        // The tick gives the runtime a frame to finish removing the second copy before the live
        // queues are counted.
        rt.Tick(1 / 60f);
        Assert.NotNull(first);
        Assert.Same(first, MainThreadJobs.instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(rt.FindAll<MainThreadJobs>());
    }

    [Fact]
    public void ManyProducerThreadsLoseNoJobAndKeepEachProducersOrder()
    {
        // Producers enqueue while the main thread drains: an unguarded queue loses or duplicates jobs here.
        const int producers = 8, perProducer = 5000;
        using var rt = new Runtime();
        var queue = new SceneObject("jobs").AddComponent<MainThreadJobs>();
        var last = new int[producers];
        // With -1 as the start value, a producer's first job (seq 0) passes the same seq - 1 check
        // as the later ones.
        Array.Fill(last, -1);
        int ran = 0, outOfOrder = 0;
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perProducer; i++)
            {
                // A for loop has one i for all its passes, so a job reading i directly would see a
                // later value when it finally runs.
                int seq = i;
                queue.AddJob(() =>
                {
                    // These counters need no lock, because jobs run inside Tick on the test's
                    // thread while producers only enqueue.
                    if (last[p] != seq - 1) outOfOrder++;
                    last[p] = seq;
                    ran++;
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        // Frames run while the producers are still adding.
        while (threads.Any(t => t.IsAlive)) rt.Tick(1 / 60f);
        threads.ForEach(t => t.Join());
        // A producer can add its last jobs after the loop's final drain and then exit, so one more
        // frame is needed to collect them.
        rt.Tick(1 / 60f);
        Assert.Equal(producers * perProducer, ran);
        Assert.Equal(0, outOfOrder);
        Assert.All(last, l => Assert.Equal(perProducer - 1, l));
    }
}
