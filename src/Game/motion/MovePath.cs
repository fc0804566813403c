using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Runs its object along a smooth path through the world positions of <see cref="points"/>.</summary>
public class MovePath : Component, IPooledCopy
{
    public List<Transform> points = new();
    public Vector3[] vtMove = Array.Empty<Vector3>();
    public bool isSetPos;
    public float timeMove;
    public Ease easeMove;
    public bool isStart;
    public bool isRandomMaterial;
    public MeshRenderer? mesh;
    public List<MaterialInfor> materials = new();

    /// <summary>
    /// Makes, on a copy the pool holds ahead, what its first run would: the end calls, and the array for the
    /// way points where that run reads them (a path that keeps set positions keeps its array).
    /// </summary>
    public void PrepareInPool()
    {
        _endedLooping ??= EndedLooping;
        _endedOnce ??= EndedOnce;
        _runAgain ??= () => MoveFollowPath(true);
        if (!isSetPos && vtMove.Length != points.Count) vtMove = new Vector3[points.Count];
    }

    protected override void Start()
    {
        isSetPos = false;
        if (isStart) MoveFollowPath(true);
    }

    /// <summary>
    /// Runs the path once from its first point. With <paramref name="isLoop"/> it runs again a second after
    /// each end; without, the object's parent goes back to the object pool at the end.
    /// </summary>
    public void MoveFollowPath(bool isLoop)
    {
        if (isRandomMaterial) RandomMaterial();
        SetPointMove();
        var ended = isLoop ? _endedLooping ??= EndedLooping : _endedOnce ??= EndedOnce;
        if (vtMove.Length == 0)
        {
            // Nothing to run along: the "path" is just its duration.
            Runtime.Log.Error($"MovePath on '{Name}' has no points.");
            Runtime.Tweens.DelayedCall(timeMove, ended, realTime: false).WithTarget(Transform);
            return;
        }
        Transform.Position = vtMove[0];
        // The last run's path tween, over by now, is made into this one.
        Runtime.Tweens.Recycle(_run);
        _run = Runtime.Tweens.MoveAlongPath(Transform, vtMove, timeMove, resolution: 10).WithEase(easeMove).OnComplete(ended);
    }

    // Made once: every run calls the same delegates, and a looping path keeps one delayed call.
    [NotCopied] private Action? _endedLooping, _endedOnce, _runAgain;
    [NotCopied] private Tween? _run, _again;

    private void EndedLooping() => _again = MotionTiming.After(this, 1f, _runAgain ??= () => MoveFollowPath(true), _again);

    private void EndedOnce()
    {
        Runtime.Log.Info("destroy");
        PoolManager.Recycle((Transform.Parent ?? Transform).SceneObject);
    }

    /// <summary>Gives <see cref="mesh"/> the materials of a randomly chosen entry of <see cref="materials"/>.</summary>
    public void RandomMaterial()
    {
        if (mesh is null || materials.Count == 0) return;
        mesh.Materials = materials[Runtime.Random.Range(0, materials.Count)].materials;
    }

    /// <summary>Reads the current world positions of <see cref="points"/> into <see cref="vtMove"/>.</summary>
    public void SetPointMove()
    {
        if (isSetPos) return;
        if (vtMove.Length != points.Count) vtMove = new Vector3[points.Count];
        isSetPos = false;
        for (int i = 0; i < points.Count; i++) vtMove[i] = points[i].Position;
    }
}
