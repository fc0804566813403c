using System.Globalization;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline;
using Floatline.RideBench;

// The ride's difficulty on the bench: each song and seed ridden headless by a rider that plays like a
// person and by one that never steers, to the first hit or fall (a loss) or the pool (a win).
// `dump` prints the track of the first song and seed; `framing` counts how the camera frames the rider.
const string Usage = "usage: Floatline.RideBench [--bot person|still|both|dump|framing] [--songs A-B] [--seeds A-B]";
string bot = "both";
(int From, int To) songs = (0, 11), seeds = (1, 5);
for (int i = 0; i < args.Length; i += 2)
{
    if (i + 1 == args.Length) return Refuse($"{args[i]} needs a value");
    string value = args[i + 1];
    switch (args[i])
    {
        case "--bot" when value is "person" or "still" or "both" or "dump" or "framing": bot = value; break;
        case "--songs" when Range(value) is { } range: songs = range; break;
        case "--seeds" when Range(value) is { } range: seeds = range; break;
        case "--bot" or "--songs" or "--seeds": return Refuse($"{args[i]} cannot be '{value}'");
        default: return Refuse($"unknown flag {args[i]}");
    }
}
if (bot == "dump")
{
    Dump(songs.From, seeds.From);
    return 0;
}
if (bot == "framing")
{
    var framing = new RideFraming();
    for (int song = songs.From; song <= songs.To; song++)
        for (int seed = seeds.From; seed <= seeds.To; seed++)
        {
            Frame(framing, song, seed);
            // The person's runs end in hits: their revive offers are framed too.
            Ride("person", song, seed, framing);
        }
    Console.WriteLine(framing.Report());
    foreach (var miss in framing.Misses) Console.WriteLine("  missed: " + miss);
    return 0;
}
var bots = bot == "both" ? new[] { "person", "still" } : new[] { bot };
foreach (string b in bots)
    for (int song = songs.From; song <= songs.To; song++)
        for (int seed = seeds.From; seed <= seeds.To; seed++)
        {
            var (won, reached, length, cause) = Ride(b, song, seed, null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{b} song={song} seed={seed} length={length:0} outcome={(won ? "won" : "lost")} reached={reached:0.000} cause={cause}"));
        }
return 0;

// The perfect bot rides the song to the pool while every frame's framing of the rider is counted.
static void Frame(RideFraming framing, int song, int seed) => Session(song, seed, autoplay: true, runtime =>
{
    var bot = new VisitBot(runtime, seed);
    double poolAt = double.NaN;
    for (int frame = 0; frame < 60 * 60 * 15; frame++)
    {
        HeadlessRunner.Step(runtime, bot);
        framing.Sample(runtime);
        var report = RunReport.Current;
        if (report.PoolTime is not null && double.IsNaN(poolAt)) poolAt = runtime.Clock.Time;
        if (!double.IsNaN(poolAt) && runtime.Clock.Time - poolAt > 2.5) break;
        if (report.Outcome == "dead") break;
    }
    Console.Error.WriteLine($"perfect song={song} seed={seed} outcome={RunReport.Current.Outcome} hits={RunReport.Current.Tally.Hits}");
    return 0;
});

// The track of one song and seed: each piece with its obstacles, for a look at what a run meets.
static void Dump(int song, int seed) => Session(song, seed, autoplay: false, runtime =>
{
    for (int i = 0; i < 600 && Floatline.Game.Level.MapManager.instance?.percentRoads.Count is null or 0; i++) HeadlessRunner.Step(runtime);
    for (int i = 0; i < 10; i++) HeadlessRunner.Step(runtime);
    var map = Floatline.Game.Level.MapManager.instance!;
    double start = map.startPositonMap;
    float songLength = RunReport.Current.SongLength ?? 0;
    Console.WriteLine($"theme {runtime.FindFirst<Floatline.Content.Track.ThemeWorld>()?.World?.Theme}");
    for (int k = 0; k < map.roads.Count; k++)
    {
        var road = map.roads[k];
        double from = k == 0 ? 0 : map.percentRoads[k - 1];
        string traps = string.Join(" ", road.listTrapInRoad.Select(t => $"{t.SceneObject.Name}({(t.posSpline!.Offset.X):0.00})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(from - start) / (1 - start),6:0.000} {(from - start) / (1 - start) * songLength,6:0.0}s {road.SceneObject.Name,-22} {traps}"));
    }
    return 0;
});

static int Refuse(string why)
{
    Console.Error.WriteLine(why);
    Console.Error.WriteLine(Usage);
    return 2;
}

// "A" or "A-B" with A <= B, whole numbers from 0; none for anything else.
static (int, int)? Range(string text)
{
    var parts = text.Split('-');
    if (parts.Length > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return null;
    int b = a;
    if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return null;
    return a <= b ? (a, b) : null;
}

static (bool Won, double Reached, float Length, string Cause) Ride(string bot, int song, int seed, RideFraming? framing) => Session(song, seed, autoplay: false, runtime =>
{
    Rider rider = bot == "still" ? new StillRider(runtime) : new PersonRider(runtime, seed);
    double start = double.NaN;
    for (int frame = 0; frame < 60 * 60 * 15; frame++)
    {
        rider.BeforeFrame();
        HeadlessRunner.Step(runtime);
        framing?.Sample(runtime);
        var report = RunReport.Current;
        var player = Player.instance;
        if (player?.splineFollower is { } f && GameManager.instance?.gameState == GameState.Playing && double.IsNaN(start)) start = f.StartPosition;
        float length = report.SongLength is { } l ? (float)l : 0f;
        if (framing is not null && report.Tally.Hits > 0)
        {
            // Let the revive offer run out, its camera sampled.
            for (int k = 0; k < 60 * 5 && report.Outcome != "dead"; k++)
            {
                HeadlessRunner.Step(runtime);
                framing.Sample(runtime);
            }
            return (false, 0, 0, "");
        }
        if (report.Tally.Hits > 0 || report.Outcome == "dead")
        {
            double p = player?.splineFollower?.Percent ?? 0;
            return (false, double.IsNaN(start) ? 0 : (p - start) / (1 - start), length, Cause(runtime, player));
        }
        if (report.PoolTime is not null || report.Outcome == "won") return (true, 1, length, "-");
    }
    return (false, 0, 0, "timeout");
});

// One headless session of a song and seed in a fresh data folder, started, handed to the ride; the folder goes afterwards.
static T Session<T>(int song, int seed, bool autoplay, Func<Floatline.Platform.Runtime, T> ride)
{
    string data = Path.Combine(Path.GetTempPath(), "floatline-ridebench-" + Guid.NewGuid().ToString("N"));
    try
    {
        var flags = new List<string> { "--headless", "--song", song.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
        if (autoplay) flags.Add("--autoplay");
        if (!CommandLine.TryParse(flags.ToArray(), out var options, out string error))
            throw new InvalidOperationException(error);
        using var runtime = GameSession.Create(options, TextWriter.Null);
        GameSession.Start(runtime, options);
        return ride(runtime);
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

// What the rider ran into: the nearest obstacle and the piece it is on, or a fall.
static string Cause(Floatline.Platform.Runtime runtime, Player? player)
{
    if (player is null) return "?";
    if (GameManager.instance?.isInPipe == GameState.Fly || player.playerRigidBody?.UseGravity == true) return "fall";
    var at = player.Transform.Position;
    var nearest = runtime.FindAll<Floatline.Game.Level.TrapId>()
        .Where(t => t.id > 0 && t.SceneObject.ActiveInHierarchy)
        .OrderBy(t => System.Numerics.Vector3.DistanceSquared(t.Transform.Position, at)).FirstOrDefault();
    if (nearest is null) return "?";
    string piece = nearest.GetComponentInParent<Floatline.Game.Level.Road>()?.SceneObject.Name ?? "?";
    return $"{nearest.SceneObject.Name}@{piece}";
}
