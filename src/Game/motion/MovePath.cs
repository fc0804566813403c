using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Motion;

/// <summary>Runs its object along a smooth path through the world positions of <see cref="points"/>.</summary>
public class MovePath : Component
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
        void Ended()
        {
            if (isLoop)
            {
                MotionTiming.After(this, 1f, () => MoveFollowPath(isLoop));
                return;
            }
            Runtime.Log.Info("destroy");
            PoolManager.Recycle((Transform.Parent ?? Transform).SceneObject);
        }
        if (vtMove.Length == 0)
        {
            // Nothing to run along: the "path" is just its duration.
            Runtime.Log.Error($"MovePath on '{Name}' has no points.");
            Runtime.Tweens.DelayedCall(timeMove, Ended, realTime: false).WithTarget(Transform);
            return;
        }
        Transform.Position = vtMove[0];
        Runtime.Tweens.MoveAlongPath(Transform, vtMove, timeMove, resolution: 10).WithEase(easeMove).OnComplete(Ended);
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
        vtMove = new Vector3[points.Count];
        isSetPos = false;
        for (int i = 0; i < points.Count; i++) vtMove[i] = points[i].Position;
    }
}
