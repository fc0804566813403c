using System.Collections;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Replay;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Particles;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;
using Floatline.Platform.Splines;

namespace Floatline.Game.Level;

/// <summary>
/// Builds the run's track from the song's length and keeps only the pieces near the rider active.
/// Generation picks segments until they hold 7 samples per second of music, chains their pieces end to
/// start, moves the track so its end lies on <see cref="target"/>, and a frame later joins the pieces'
/// splines into the follow spline. The window then shows the piece ahead and hides pieces well behind.
/// The authored references (<see cref="tranRoad"/>, <see cref="roadFollow"/>, <see cref="target"/>,
/// <see cref="activeObj"/>, <see cref="key"/>) must be set before the component is enabled.
/// </summary>
public class MapManager : SingletonBind<MapManager>
{
    public Transform? tranRoad;
    public List<Road> roads = new();
    public List<LongRoadData>? longRoads = new();
    public Spline? roadFollow;
    public float startPositonMap;
    public Transform? target;
    public Vector3 posCheckPoint;
    public float sampleOfRoadFollow;
    public List<LongRoadData> roadEzByTime = new();
    public List<LongRoadData> roadMedByTime = new();
    public List<LongRoadData> roadMedDeepByTime = new();
    public List<LongRoadData> roadHardByTime = new();
    public List<LongRoadData> roadHardDeepByTime = new();
    public List<int> startPointRoad = new();
    public int mapDeep = -1;

    public List<float> percentRoads = new();
    public int startIndex;
    public int endIndex;
    public float disPercent = 0.04f;

    /// <summary>
    /// The window's reach at most, in samples: <see cref="disPercent"/> of the longest shipped song's track
    /// (3 minutes at 7 samples a second, about 7 s of riding). Tracks up to that length keep the share;
    /// longer ones (own music) keep this reach instead of a share, so what is shown and what is live per
    /// frame stays the same however long the song, with hazards still shown seconds ahead.
    /// </summary>
    public float maxWindowSamples = 0.04f * 180 * 7;
    public bool firstRoad = true;
    public List<Road> roadActive = new();
    public List<TrapId> traps = new();
    public int totalSample;
    public ActiveTrapObj? activeObj;
    public SplinePositioner? key;

    [NotCopied] private readonly List<SplinePoint> _followPoints = new();

    // Arming triggers in the order they lie along the track; on long tracks only those within the window
    // around the rider are active (the others wait switched off), between these two places in the list.
    [NotCopied] private readonly List<ActiveTrapObj> _armingTriggers = new();
    [NotCopied] private int _armingFrom, _armingTo;
    [NotCopied] private bool _armingWindowed;

    [NotCopied] private GameRandom? _trackRandom;

    /// <summary>For an own song with its music analysed: weights the segment draws and puts coins on beats. None for catalogue songs.</summary>
    [NotCopied] public TrackShaping? shaping;

    /// <summary>Changes whenever the track built from the same draws changes, so own songs' tracks are re-seeded with it.</summary>
    public const int TrackGeneratorVersion = 1;

    /// <summary>The draws that build this run's track: a stream of the run's own, so motion, bonus or effects drawing cannot shift it.</summary>
    public GameRandom TrackRandom => _trackRandom ??= Runtime.NewStream();

    private GameRandom Random => TrackRandom;

    [NotCopied] private AudioClip? _music;
    [NotCopied] private bool _gaveUp;

    protected override void OnEnable()
    {
        _gaveUp = false;
        var clip = GameManager.instance?.curMap?.audioClip;
        _music = clip;
        if (clip is null)
        {
            GiveUp("it has no music to set the track length");
            return;
        }
        if (MusicFailure(clip) is { } failed)
        {
            GiveUp(failed);
            return;
        }
        StartLoadMap(clip);
    }

    // The music renders on a worker and may fail once the run is under way: a silent run is no run.
    protected override void Update()
    {
        if (!_gaveUp && _music is not null && MusicFailure(_music) is { } failed) GiveUp(failed);
    }

    private static string? MusicFailure(AudioClip clip) =>
        clip.Completion.IsFaulted ? $"its music could not be made ({clip.Completion.Exception!.GetBaseException().Message})" : null;

    public void StartLoadMap(AudioClip sound)
    {
        float length = sound.Length;
        // An own song rides the same track every time and on every machine: its draws come from its samples.
        int? ownSeed = GameManager.instance?.curMap?.ownSong is { } own ? own.TrackSeed(TrackGeneratorVersion) : null;
        _trackRandom = RunPlan.Current.BeginRun(Runtime, ownSeed);
        RunReport.Current.TrackStarted(length);
        CreatMapByTime(length);
        if (longRoads is null)
        {
            GiveUp("the segment catalogue cannot fill its length (gave up after 100 passes)");
            return;
        }
        float samples = length * GameDefine.speedSample;
        if (sampleOfRoadFollow < samples)
        {
            GiveUp($"the segments reach only {sampleOfRoadFollow} of {samples} samples (no easy segment to fill the start)");
            return;
        }
        Runtime.Log.Info("sound leght = " + length);
        Runtime.Log.Info("race leght = " + length * GameDefine.speedSample);
        RunReport.Current.TrackBuilt(startPositonMap, (int)sampleOfRoadFollow);
        var rider = Runtime.FindFirst<ITrackRider>();
        if (rider is null) Runtime.Log.Warning("[MapManager] No rider in the scene to take the track.");
        else rider.SetValueStart(roadFollow!, startPositonMap, length);
    }

    /// <summary>
    /// A song whose track cannot be built: say which song and why, and go back to the menu without
    /// starting (so nothing is stored as played).
    /// </summary>
    private void GiveUp(string why)
    {
        _gaveUp = true;
        var map = GameManager.instance?.curMap;
        string message = $"Song {map?.id} \"{map?.songName}\" cannot be played: {why}. Returning to the menu.";
        Runtime.Log.Error(message);
        Runtime.Diagnostics(message);
        RunReport.Current.Error = message;
        Runtime.Scenes.Load((int)SceneIndex.Menu);
    }

    public void CreatMapByTime(float time)
    {
        longRoads?.Clear();
        longRoads = RandomListMapByTime(time);
        roads.Clear();
        if (longRoads is null) return;
        foreach (var segment in longRoads)
        {
            LoadRoadInLongRoad(segment);
            sampleOfRoadFollow += segment.totalSample - 1;
        }
        if (roads.Count < 2)
        {
            // A track needs two pieces to chain; a catalogue of one-piece segments that fills a song in one is broken content.
            longRoads = null;
            return;
        }
        SetTranformAlistRoad();
        SetPositionMap();
        // Every volume of the track is made by now: physics makes room for them all meeting at once.
        Runtime.Physics.Reserve(Runtime.AllColliders.Count);
        ReserveMotion(Runtime.AllColliders.Count);
        StartRoutine(CreatRoadFollow());
    }

    /// <summary>
    /// The traps' motion makes its tweens and routines as their pieces come into view; room is made for them now,
    /// in proportion to the track (its volumes), so those first uses take what was made ahead.
    /// </summary>
    private void ReserveMotion(int volumes)
    {
        Runtime.Tweens.Reserve(running: volumes, each: volumes / 3);
        Runtime.Routines.Reserve(volumes / 4);
        // Every renderer and effect of the scene (the track's pieces, the pools' copies) may be drawn at once.
        int meshes = 0, effects = 0;
        foreach (var c in Runtime.AllComponents)
        {
            if (c is MeshRenderer) meshes++;
            else if (c is ParticleEffect) effects++;
        }
        Runtime.DrawList.Reserve(meshes, effects);
    }

    /// <summary>Working copies of the five segment lists, each sorted by descending length (stable).</summary>
    public void SortValue()
    {
        var cache = AssetDataCache.Instance ?? throw new InvalidOperationException("The segment catalogue \"AssetDataCache\" is missing.");
        static List<LongRoadData> Sorted(List<LongRoadData> list)
        {
            var sorted = new List<LongRoadData>(list);
            StableSort.ByKey(sorted, d => d.totalSample, descending: true);
            return sorted;
        }
        roadEzByTime = Sorted(cache.eseaMaps);
        roadMedByTime = Sorted(cache.mediumMaps);
        roadMedDeepByTime = Sorted(cache.mediumMapsDeep);
        roadHardByTime = Sorted(cache.hardMaps);
        roadHardDeepByTime = Sorted(cache.hardMapsDeep);
    }

    /// <summary>
    /// A segment drawn uniformly from the window of the descending list <paramref name="maps"/> whose
    /// lengths lie between <paramref name="min"/> and <paramref name="max"/> (−1: no bound); none when
    /// the window cannot be found.
    /// </summary>
    public LongRoadData? RandomMapByTime(List<LongRoadData> maps, float min, float max) => RandomMapByTime(maps, min, max, -1f);

    /// <summary>
    /// As above; with <see cref="shaping"/> set and <paramref name="startSample"/> (where the segment would
    /// start, in samples from the ride's start) known, the draw is weighted by the music there.
    /// </summary>
    public LongRoadData? RandomMapByTime(List<LongRoadData> maps, float min, float max, float startSample)
    {
        if (maps.Count == 0) return null;
        int a = min == -1 ? maps.Count - 1 : -1;
        int b = max == -1 ? 0 : -1;
        for (int i = 0; i < maps.Count && (a < 0 || b < 0); i++)
        {
            if (b < 0 && maps[i].totalSample <= max) b = i;
            if (a < 0 && maps[i].totalSample <= min) a = i;
        }
        if (a < 0 || b < 0) return null;
        if (shaping is not null && startSample >= 0 && a >= b) return shaping.Pick(maps, b, a, startSample, Random);
        return maps[Random.Range(b, a + 1)];
    }

    /// <summary>
    /// The segment sequence of a track for <paramref name="time"/> seconds: medium and hard segments that
    /// fit, alternating, then easy segments in front until the track holds 7 samples per second. Sets
    /// <see cref="startPositonMap"/> so that the part after it holds exactly those samples. None after 100 passes.
    /// </summary>
    public List<LongRoadData>? RandomListMapByTime(float time)
    {
        SortValue();
        var result = new List<LongRoadData>();
        mapDeep = 1;
        float total = time * GameDefine.speedSample;
        float sum = 0;
        int passes = 100;
        bool added;
        do
        {
            added = false;
            if (sum < total && Pick(mapDeep >= 0 ? roadMedByTime : roadMedDeepByTime)) added = true;
            if (sum < total && Pick(mapDeep >= 0 ? roadHardByTime : roadHardDeepByTime)) added = true;
            passes--;
            if (passes == 0)
            {
                Runtime.Log.Info("erro");
                return null;
            }
        } while (added);

        while (sum < total)
        {
            var d = RandomMapByTime(roadEzByTime, -1, -1);
            if (d is null)
            {
                Runtime.Log.Error("can't find ezroad in map");
                break;
            }
            result.Insert(0, d);
            sum += d.totalSample - 1;
        }
        startPositonMap = 1 - total / sum;
        return result;

        bool Pick(List<LongRoadData> list)
        {
            var d = RandomMapByTime(list, -1, total - sum + 1, sum);
            if (d is null) return false;
            result.Add(d);
            mapDeep += d.deep;
            Runtime.Log.Info("deep " + d.deep);
            sum += d.totalSample - 1;
            return true;
        }
    }

    public void LoadRoadInLongRoad(LongRoadData data)
    {
        var cache = PrefabsCache.Instance ?? throw new InvalidOperationException("The road piece catalogue \"PrefabsCache\" is missing.");
        foreach (int n in data.roads)
        {
            if (n < 0 || n >= cache.roads.Count)
                throw new InvalidOperationException($"Segment '{data.name}' names road piece {n}, but the catalogue has {cache.roads.Count}.");
            var piece = cache.roads[n].Spawn(tranRoad, Vector3.Zero);
            piece.Transform.LocalScale = Vector3.One;
            piece.ReserveItems();
            roads.Add(piece);
        }
    }

    /// <summary>Chains the pieces: each starts where the one before it ends, turned as its end point.</summary>
    public void SetTranformAlistRoad()
    {
        roads[0].Transform.Position = Vector3.Zero;
        posCheckPoint = LastPointOfSecondToLast();
        for (int i = 1; i < roads.Count; i++)
        {
            var end = roads[i - 1].endPoint!;
            roads[i].Transform.SetPositionAndRotation(end.Position, end.Rotation);
        }
    }

    /// <summary>Moves the whole track so that the last piece's end point lies on <see cref="target"/>.</summary>
    public void SetPositionMap()
    {
        var offset = target!.Position - roads[^1].endPoint!.Position;
        foreach (var road in roads) road.Transform.Position += offset;
        // Our splines report moved points at once, so the wait before the build compares with where the
        // point now lies; the build still happens a frame later, from the placed pieces.
        posCheckPoint = LastPointOfSecondToLast();
    }

    private Vector3 LastPointOfSecondToLast()
    {
        var spline = roads[^2].computer!;
        return spline.GetPoint(spline.PointCount - 1).Position;
    }

    public IEnumerator CreatRoadFollow()
    {
        yield return null;
        while (!CheckActionPos()) yield return null;
        CreateRoadFollow();
        SetupListPercentRoad();
        SetListRoadAppear(startPositonMap);
        _trackReady = true;
    }

    [NotCopied] private bool _trackReady;

    /// <summary>True once the follow spline is built and the window shows its first pieces.</summary>
    public bool TrackReady => _trackReady;

    /// <summary>
    /// For an own song: moves a coin of piece <paramref name="k"/> (at a percent of the piece) onto the nearest
    /// beat, when that is within half a coin spacing, so coins are taken on the beat. None for catalogue songs.
    /// </summary>
    private Func<float, float, float>? CoinBeat(int k)
    {
        if (shaping is null || GameManager.instance?.curMap?.analysis is not { } analysis || roadFollow is null) return null;
        var grid = analysis.Grid;
        float length = GameManager.instance.curMap.audioClip?.Length ?? 0;
        int points = roadFollow.PointCount;
        int n = roads[k].SampleCount;
        if (length <= 0 || points < 2 || n < 2 || grid.Period <= 0) return null;
        double first = roadFollow.GetPointPercent(startPointRoad[k]);
        double span = (double)(n - 1) / (points - 1);
        double start = startPositonMap;
        return (p, spacing) =>
        {
            double global = first + p * span;
            double t = (global - start) / (1 - start) * length;
            if (t < 0) return p;
            double beat = grid.FirstBeat + Math.Round((t - grid.FirstBeat) / grid.Period) * grid.Period;
            double snapped = (start + beat / length * (1 - start) - first) / span;
            return Math.Abs(snapped - p) <= spacing / 2 && snapped is >= 0.05 and <= 0.98 ? (float)snapped : p;
        };
    }

    public bool CheckActionPos() => Vector3.Distance(LastPointOfSecondToLast(), posCheckPoint) <= 0.00001f;

    /// <summary>Joins the pieces' points into the follow spline, a shared end/start point counted once.</summary>
    public void CreateRoadFollow()
    {
        _followPoints.Clear();
        startPointRoad.Clear();
        for (int i = 0; i < roads.Count; i++)
        {
            if (i > 0) _followPoints.RemoveAt(_followPoints.Count - 1);
            startPointRoad.Add(_followPoints.Count);
            roads[i].computer!.AppendWorldPoints(_followPoints);
        }
        roadFollow!.SetPoints(_followPoints, SplineSpace.World);
    }

    /// <summary>Prepares the track for the run: theme, traps, the key, piece end fractions, arming triggers.</summary>
    public void SetupListPercentRoad()
    {
        var theme = PrefabsCache.Instance!.RandomThemeRoad(Random);
        firstRoad = true;
        startIndex = 0;
        endIndex = 0;
        percentRoads.Clear();
        traps.Clear();
        totalSample = 0;
        for (int k = 0; k < roads.Count; k++)
        {
            var road = roads[k];
            totalSample += road.SampleCount;
            road.RandomTrap(roadFollow!, (float)roadFollow!.GetPointPercent(startPointRoad[k]), startPositonMap, sampleOfRoadFollow);
            road.coinBeat = CoinBeat(k);
            road.SceneObject.SetActive(false);
            road.SetThemeRoad(theme);
            traps.AddRange(road.listTrapInRoad);
        }
        for (int k = 0; k < roads.Count; k++)
        {
            percentRoads.Add(roads[k].SampleCount / (float)totalSample);
            roads[k].SceneObject.SetActive(false);
            if (k >= 1) percentRoads[k] += percentRoads[k - 1];
        }
        if (key is not null) roads[^1].RandomKeys(key);
        // A second key a few pieces before the end is guarded by a start area of more than four pieces,
        // which is always empty at this point: a track carries one key.
        SetUpActiveTrapObject();
    }

    public void SetUpActiveTrapObject()
    {
        _armingTriggers.Clear();
        _armingFrom = _armingTo = 0;
        _armingWindowed = WindowPercent < disPercent;
        if (activeObj is null) return;
        foreach (var trap in traps)
        {
            var trigger = activeObj.Spawn();
            _armingTriggers.Add(trigger);
            trigger.trapActive = trap;
            trigger.splinePos!.Spline = roadFollow;
            trigger.splinePos.Percent = trap.percentActive;
            if (_armingWindowed) trigger.SceneObject.SetActive(false);
        }
        // Stable: triggers at the same place keep the traps' order.
        if (_armingWindowed)
        {
            StableSort.ByKey(_armingTriggers, t => t.trapActive!.percentActive);
        }
    }

    /// <summary>The window's reach as a share of the track: <see cref="disPercent"/>, bounded by <see cref="maxWindowSamples"/>.</summary>
    public float WindowPercent => totalSample > 0 ? MathF.Min(disPercent, maxWindowSamples / totalSample) : disPercent;

    /// <summary>Switches on the arming triggers within the window around the rider and off those outside it (long tracks only).</summary>
    private void MoveArmingWindow(float curPercent, float window)
    {
        if (!_armingWindowed) return;
        var list = _armingTriggers;
        float Place(int i) => list[i].trapActive!.percentActive;
        void Show(int i, bool on)
        {
            // A trigger the rider went through has done its work and stays off.
            if (on && list[i].used) return;
            list[i].SceneObject.SetActive(on);
        }
        float lo = curPercent - window, hi = curPercent + window;
        // Those switched on are [from, to): to ends up the count of triggers up to the window's far edge.
        while (_armingTo < list.Count && Place(_armingTo) <= hi) Show(_armingTo++, true);
        while (_armingTo > 0 && Place(_armingTo - 1) > hi)
        {
            _armingTo--;
            if (_armingTo >= _armingFrom) Show(_armingTo, false);
        }
        if (_armingFrom > _armingTo) _armingFrom = _armingTo;
        while (_armingFrom < _armingTo && Place(_armingFrom) < lo) Show(_armingFrom++, false);
        // The rider was put back (a revive): what lies within the window behind it comes back.
        while (_armingFrom > 0 && Place(_armingFrom - 1) >= lo) Show(--_armingFrom, true);
    }


    /// <summary>
    /// One window update for the rider at <paramref name="curPercent"/>: shows piece k + 1 once the rider is
    /// within <see cref="WindowPercent"/> before the end of piece k, and hides piece k − 1 once the rider is
    /// <see cref="WindowPercent"/> past the end of piece k.
    /// </summary>
    public void SetListRoadAppear(float curPercent)
    {
        int count = roads.Count;
        float window = WindowPercent;
        MoveArmingWindow(curPercent, window);
        // The window only ever shows the piece after another; at the start the rider may stand on the
        // very first piece, which is shown then so the rider never starts over an invisible road.
        if (firstRoad && count > 0 && endIndex == 0 && curPercent <= percentRoads[0] + window && !roads[0].SceneObject.ActiveSelf)
        {
            roads[0].ShowActive();
            roadActive.Add(roads[0]);
        }
        for (int k = endIndex; k < count && percentRoads[k] <= curPercent + window; k++)
        {
            if (k == count - 1) break;
            roads[k + 1].ShowActive();
            if (firstRoad) roadActive.Add(roads[k + 1]);
            endIndex = k + 1;
        }
        for (int k = startIndex; k < count && percentRoads[k] <= curPercent - window; k++)
        {
            if (k < 1) continue;
            roads[k - 1].DisActive();
            startIndex = k - 1;
        }
        if (firstRoad)
        {
            var shown = roadActive.Where(r => r.SceneObject.ActiveSelf).ToList();
            if (shown.Count > 0) StartRoutine(ClearStartArea(shown));
            firstRoad = false;
        }
    }

    /// <summary>
    /// Shows the track around <paramref name="percent"/> as if the rider had ridden there (a practice start,
    /// or its restart after a hit): the window starts afresh at that point with fresh coins and clones, the
    /// traps whose arming point lies behind it but which lie ahead are armed, and those further on wait for
    /// the rider again.
    /// </summary>
    public void ShowWindowAt(float percent)
    {
        foreach (var road in roads)
            if (road.SceneObject.ActiveSelf) road.DisActive();
        roadActive.Clear();
        firstRoad = false;
        startIndex = 0;
        endIndex = 0;
        if (roads.Count > 0 && percent <= percentRoads[0] + disPercent) roads[0].ShowActive();
        SetListRoadAppear(percent);
        float step = 1f / (sampleOfRoadFollow + 1f);
        foreach (var trigger in _armingTriggers)
        {
            if (trigger.IsDestroyed || trigger.trapActive is not { } trap) continue;
            if (trap.percentActive > percent)
            {
                // Waits for the rider again (on long tracks the moving window switches it on when near).
                trigger.used = false;
                trigger.SceneObject.SetActive(!_armingWindowed);
                continue;
            }
            trigger.used = true;
            trigger.SceneObject.SetActive(false);
            if (trap.percentActive + trap.distanceActive * step <= percent) continue;
            trap.SceneObject.SetActive(true);
            trap.ActiveTrap();
        }
    }

    private static IEnumerator ClearStartArea(List<Road> shown)
    {
        yield return Wait.RealSeconds(0.5f);
        foreach (var road in shown) road.SetFirstRoad();
    }
}
