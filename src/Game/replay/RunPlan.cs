using Floatline.Platform;

namespace Floatline.Game.Replay;

/// <summary>
/// What the next run rides and how: the track's seed (drawn fresh unless the player asked for the same
/// track again), the ghost to show, a practice start, and whether it replays a recording. The buttons
/// that start a run set the "next" values; building the run takes them, so a plain Replay afterwards is
/// a plain new run again. Held per runtime.
/// </summary>
public sealed class RunPlan
{
    public static RunPlan Current
    {
        get
        {
            var statics = Runtime.Current.Statics;
            var plan = statics.Get<RunPlan>(typeof(RunPlan));
            if (plan is null)
            {
                plan = new RunPlan();
                statics.Set(typeof(RunPlan), plan);
            }
            return plan;
        }
    }

    /// <summary>Set to ride a known track next (the same track again, a practice, a replay).</summary>
    public int? NextSeed { get; set; }

    /// <summary>The ghost to show on the next run.</summary>
    public GhostPath? NextGhost { get; set; }

    /// <summary>Where along the ride (0 its start, 1 the pool) the next run is practised from; none for a real run.</summary>
    public float? NextPractice { get; set; }

    /// <summary>The seed of the track being ridden now.</summary>
    public int Seed { get; private set; }

    /// <summary>The best run's line on this track, shown beside the rider; none for a new track.</summary>
    public GhostPath? Ghost { get; private set; }

    /// <summary>The practice start of the run being ridden (a share of the ride); none for a real run.</summary>
    public float? Practice { get; private set; }

    /// <summary>A recording being replayed: the run keeps nothing in the archive and ads answer from it.</summary>
    public ReplayScript? Replay { get; set; }

    /// <summary>The next run rides the track just ridden again.</summary>
    public void RideAgain(GhostPath? ghost, float? practice = null)
    {
        NextSeed = Seed;
        NextGhost = ghost;
        NextPractice = practice;
    }

    /// <summary>
    /// Chooses the track for the run being built and returns its draws: the asked-for seed, else the song's
    /// own (a song that always rides the same track), else a new stream of the runtime's. The game's other
    /// gameplay draws and the shakes' walks then restart from that seed, so a replay meets the same draws however
    /// the run was reached.
    /// </summary>
    public GameRandom BeginRun(Runtime runtime, int? songSeed = null)
    {
        Seed = NextSeed ?? songSeed ?? runtime.NextStreamSeed();
        Ghost = NextGhost;
        Practice = NextPractice;
        NextSeed = null;
        NextGhost = null;
        NextPractice = null;
        runtime.Random.Reseed(unchecked(Seed * 31 + 7));
        runtime.MotionRandom.Reseed(unchecked(Seed * 37 + 11));
        return runtime.Options.StreamRandom ?? new GameRandom(Seed);
    }
}
