using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Splines;

namespace Floatline.Content.Track;

/// <summary>
/// Makes one road piece template from its centre line: the spline (one control point per sample), the
/// end point the next piece starts from, the themed trough mesh, a bounds volume on the road layer, the
/// item settings, and whatever volumes and camera paths the piece's kind needs.
/// </summary>
public sealed class RoadPieceBuilder
{
    private readonly TrackItems _items;
    private readonly CentreLine _line;
    private readonly List<MeshRenderer> _meshes = new();

    public RoadPieceBuilder(TrackItems items, int id, string name, CentreLine line, PieceItems settings)
    {
        _items = items;
        _line = line;
        Root = SceneObject.CreateTemplate($"Road{id:00}_{name}");
        Root.Layer = TrackLayers.Road;
        Spline = Root.AddComponent<Spline>();
        Spline.SetPoints(line.ToSplinePoints());
        Road = Root.AddComponent<Road>();
        Road.id = id;
        Road.computer = Spline;
        var end = new SceneObject("EndPoint", Root.Transform);
        end.Transform.LocalPosition = line.Last;
        end.Transform.LocalRotation = line.LastFrame;
        Road.endPoint = end.Transform;
        AddMesh("Trough", TroughMesh.Build(name, line));
        var (min, max) = Bounds(0, line.PointCount - 1, 1.6f);
        var bounds = Root.AddComponent<BoxCollider>();
        bounds.Center = (min + max) * 0.5f;
        bounds.Size = max - min;
        ApplyItems(settings);
    }

    public SceneObject Root { get; }
    public Spline Spline { get; }
    public Road Road { get; }
    public CentreLine Line => _line;

    public Road Build()
    {
        Road.meshRoads = _meshes.ToArray();
        return Road;
    }

    public MeshRenderer AddMesh(string name, Mesh mesh, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Root.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        _meshes.Add(renderer);
        return renderer;
    }

    private void ApplyItems(PieceItems s)
    {
        Road.randomTrap = s.TrapKinds.Length > 0;
        Road.percentRandomTrap = s.TrapChance;
        Road.minTrap = s.MinTrap;
        Road.maxTrap = s.MaxTrap;
        Road.listTrap.AddRange(_items.ObstaclesOf(s.TrapKinds, s.Level));
        Road.randomCoin = s.Coins;
        Road.percentRandomCoins = s.CoinChance;
        Road.randomPosCoins = s.RandomCoinPosition;
        Road.prefabsCoin = _items.Coin;
        Road.randomClone = s.Clones;
        Road.minClone = s.MinClone;
        Road.maxClone = s.MaxClone;
        Road.randomPosClone = s.RandomClonePosition;
        Road.prefabsClone = _items.Clone;
    }

    /// <summary>The box (in the piece's space) around points <paramref name="from"/>..<paramref name="to"/>, grown by <paramref name="margin"/>.</summary>
    public (Vector3 Min, Vector3 Max) Bounds(int from, int to, float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = from; i <= to; i++)
        {
            var p = _line.Positions[i];
            var c = p + _line.Up(i) * TroughMesh.CentreHeight;
            min = Vector3.Min(min, Vector3.Min(p, c));
            max = Vector3.Max(max, Vector3.Max(p, c));
        }
        return (min - new Vector3(margin), max + new Vector3(margin));
    }

    /// <summary>A trigger volume on <paramref name="layer"/> around points from..to, at the piece's origin so child paths use piece coordinates.</summary>
    public SceneObject AddVolume(string name, int layer, int from, int to, float margin = 1.2f, string tag = "Untagged")
    {
        var obj = new SceneObject(name, Root.Transform) { Layer = layer, Tag = tag };
        var (min, max) = Bounds(from, to, margin);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
        return obj;
    }

    /// <summary>A thin gate volume across the trough at point <paramref name="at"/>, square to travel.</summary>
    public SceneObject AddGate(string name, int layer, int at, string tag = "Untagged", Transform? parent = null, float width = 3f)
    {
        var obj = new SceneObject(name, parent ?? Root.Transform) { Layer = layer, Tag = tag };
        obj.Transform.LocalPosition = _line.Positions[at] + _line.Up(at) * 0.4f;
        obj.Transform.LocalRotation = _line.Frames[at];
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2.4f, 0.8f);
        return obj;
    }

    /// <summary>A camera path through <paramref name="points"/> (piece coordinates) under <paramref name="owner"/>.</summary>
    public CameraPath AddCameraPath(SceneObject owner, IEnumerable<Vector3> points)
    {
        var obj = new SceneObject("CameraPath", owner.Transform);
        var path = obj.AddComponent<CameraPath>();
        path.Waypoints = points.Select(p => new CameraWaypoint(p)).ToList();
        return path;
    }

    /// <summary>Waypoints beside and above the centre line, every few points over from..to.</summary>
    public IEnumerable<Vector3> Beside(int from, int to, float side, float height, int every = 4)
    {
        var up0 = _line.Up(from);
        var right0 = _line.Right(from);
        for (int i = from; i <= to; i += every)
            yield return _line.Positions[i] + up0 * height + right0 * side;
        if ((to - from) % every != 0) yield return _line.Positions[to] + up0 * height + right0 * side;
    }

    /// <summary>
    /// A landing pad over points from..to (a stretch the main trough leaves open): its own trough on a
    /// positioner that the take-off volume shifts sideways, with the flight-over volume on it and
    /// fall volumes beside it.
    /// </summary>
    public SplinePositioner AddLandingPad(int from, int to, Fly takeOff)
    {
        var pad = new SceneObject("LandingPad", Root.Transform);
        var positioner = pad.AddComponent<SplinePositioner>();
        positioner.Spline = Spline;
        positioner.Percent = (double)from / (_line.PointCount - 1);
        var straight = new CentreLine().Run(to - from, spacing: Vector3.Distance(_line.Positions[from], _line.Positions[to]) / (to - from));
        AddMesh("PadTrough", TroughMesh.Build("landing pad", straight), pad.Transform);

        var landing = new SceneObject("Landing", pad.Transform) { Layer = TrackLayers.Fly, Tag = "Right" };
        landing.Transform.LocalPosition = new Vector3(0, 0.4f, 1.2f);
        landing.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 2.4f, 1.4f);
        var done = landing.AddComponent<Fly>();
        done.playerMask = LayerMask.Of(TrackLayers.Player);
        done.isDone = true;
        for (int side = -1; side <= 1; side += 2)
        {
            var fall = new SceneObject(side < 0 ? "FallLeft" : "FallRight", pad.Transform) { Layer = TrackLayers.Fly, Tag = "Left" };
            fall.Transform.LocalPosition = new Vector3(side * 1.15f, 0.4f, 1.2f);
            fall.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 2.4f, 1.4f);
            fall.AddComponent<Fly>().playerMask = LayerMask.Of(TrackLayers.Player);
        }
        takeOff.splinePositioner = positioner;
        return positioner;
    }
}
