using Floatline.Platform;

namespace Floatline.Game.Replay;

/// <summary>
/// What the next run rides and how: the track's seed (drawn fresh unless the player asked for the same
/// track again), whether it is a replay of a recording, and the ghost to show. Held per runtime.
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

    /// <summary>Set to ride a known track next (the same track again, a replay); cleared when taken.</summary>
    public int? NextSeed { get; set; }

    /// <summary>The seed of the track being ridden now.</summary>
    public int Seed { get; private set; }

    /// <summary>A recording being replayed: the run records nothing to the archive and ads answer from it.</summary>
    public ReplayScript? Replay { get; set; }

    /// <summary>The best run's path on this track, shown beside the rider; none for a new track.</summary>
    public GhostPath? Ghost { get; set; }

    /// <summary>
    /// Chooses the track for the run being built and returns its draws: the asked-for seed, else the song's
    /// own (a song that always rides the same track), else a new stream of the runtime's. The game's other
    /// gameplay draws then restart from that seed, so a replay meets the same draws however the run was reached.
    /// </summary>
    public GameRandom BeginRun(Runtime runtime, int? songSeed = null)
    {
        Seed = NextSeed ?? songSeed ?? runtime.NextStreamSeed();
        NextSeed = null;
        runtime.Random.Reseed(unchecked(Seed * 31 + 7));
        return runtime.Options.StreamRandom ?? new GameRandom(Seed);
    }
}
