using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Physics;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;

namespace Floatline.Game.Level;

/// <summary>
/// A wall that turns see-through once the rider has passed through its volume, and a second later
/// switches off the part that hurts (<see cref="trap"/>). That second is game time: it waits while the
/// game is paused and is dropped if the piece is hidden first.
/// </summary>
public class FadeObstacle : Component
{
    public LayerMask playerLayerMask;
    public MeshRenderer? mesh;
    public SceneObject? trap;
    public Material[] startMaterial = Array.Empty<Material>();
    public Material[] fadeMaterial = Array.Empty<Material>();

    // The switching off's steps and wait, made when the wall wakes with the track and kept for the next pass.
    [NotCopied] private readonly Stack<SwitchOffSteps> _idleSwitchOffs = new();

    protected override void Awake()
    {
        _idleSwitchOffs.Push(new SwitchOffSteps(this));
        ReserveRoutines(1);
    }

    protected override void Start() => SetRootMaterial();

    protected override void OnTriggerExit(Collider other)
    {
        if (other is null || !playerLayerMask.Contains(other.SceneObject.Layer)) return;
        SetMaterialFade();
    }

    /// <summary>The see-through look now, and <see cref="trap"/> switched off 1 s of game time later.</summary>
    public void SetMaterialFade()
    {
        if (mesh is not null) mesh.Materials = fadeMaterial;
        StartPooledRoutine(SwitchOffTrap());
    }

    /// <summary>The normal look.</summary>
    public void SetRootMaterial()
    {
        if (mesh is not null) mesh.Materials = startMaterial;
    }

    /// <summary>Stores the renderer's current materials as the normal look (an authoring aid).</summary>
    public void SetMaterialRoot()
    {
        if (mesh is not null) startMaterial = mesh.Materials.ToArray();
    }

    private IEnumerator SwitchOffTrap() => (_idleSwitchOffs.Count > 0 ? _idleSwitchOffs.Pop() : new SwitchOffSteps(this)).Begin();

    /// <summary>A second of game time, then <see cref="trap"/> off; given back to the wall when over.</summary>
    private sealed class SwitchOffSteps(FadeObstacle owner) : IEnumerator
    {
        private Wait _wait = Wait.Seconds(1f);
        private bool _waited;

        public object? Current { get; private set; }

        public SwitchOffSteps Begin()
        {
            (_waited, Current) = (false, null);
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait = Wait.Seconds(1f, _wait);
                return true;
            }
            Current = null;
            owner.trap?.SetActive(false);
            owner._idleSwitchOffs.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
