using System.Collections;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Physics;
using Floatline.Platform.Routines;
using Floatline.Platform.Splines;

namespace Floatline.Game.Player;

/// <summary>
/// A second rider in a random outfit that waits on its road piece, slides along it once started, and is
/// knocked flying when the rider, another clone or an obstacle touches it. A knocked clone stays off its
/// spline; a clone taken from the pool again is set back on its feet when it is shown.
/// </summary>
public class Clone : Component, IPooledCopy
{
    /// <summary>How long a knocked clone tumbles before gravity lets go, in game seconds.</summary>
    public const float TumbleTime = 2f;

    public SceneObject? buoy, skin;
    public SceneObject? buoyParent, skinParent;
    public BuoyOutfit[] buoys = Array.Empty<BuoyOutfit>();
    public SkinOutfit[] skins = Array.Empty<SkinOutfit>();
    public Animator? buoyAnimator, skinAnimator;
    public LayerMask playerLayerMask, cloneLayerMask, obsLayerMask;
    public SplineFollower? splineFollower;
    public SceneObject? missBox;
    public Rigidbody? rigidBody;

    [NotCopied] private bool _knocked;

    protected override void Awake() => LoadCloneOutfit();

    protected override void OnEnable()
    {
        if (!_knocked) return;
        // Back from the pool after a knock: upright, still, with its miss box.
        _knocked = false;
        missBox?.SetActive(true);
        if (rigidBody is not null)
        {
            rigidBody.UseGravity = false;
            rigidBody.Velocity = Vector3.Zero;
        }
        SetFlag(false);
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Draws this clone's skin and ring (skin first) and puts them on. Made once, when the clone is first
    /// shown; the outfits come from its wardrobe when it has one, so only the draw and the pick happen then.
    /// </summary>
    public void LoadCloneOutfit()
    {
        if (skins.Length > 0) ChangeSkinOutfit(Runtime.Random.Range(0, skins.Length));
        if (buoys.Length > 0) ChangeBuoyOutfit(Runtime.Random.Range(0, buoys.Length));
    }

    public void ChangeSkinOutfit(int s)
    {
        if (skin is not null && !skin.IsDestroyed) skin.Destroy();
        if ((uint)s >= (uint)skins.Length || skins[s].prefab is not { } prefab) return;
        (skin, skinAnimator) = Dress(prefab, TakeFromWardrobe(_wardrobeSkins, s), skinParent, new Vector3(0, -0.06f, 0.01f), keepScale: true);
        if (skin.GetComponent<LoadSkin>() is { } look) look.Show(s);
    }

    public void ChangeBuoyOutfit(int b)
    {
        if (buoy is not null && !buoy.IsDestroyed) buoy.Destroy();
        if ((uint)b >= (uint)buoys.Length || buoys[b].prefab is not { } prefab) return;
        (buoy, buoyAnimator) = Dress(prefab, TakeFromWardrobe(_wardrobeBuoys, b), buoyParent, Vector3.Zero, keepScale: false);
    }

    // A copy of every skin and ring this clone may be drawn, made with the pooled clone (so its first showing
    // copies no outfit) and kept, out of sight, under an inactive holder; the one drawn moves onto the clone.
    [NotCopied] private Outfit[] _wardrobeSkins = Array.Empty<Outfit>(), _wardrobeBuoys = Array.Empty<Outfit>();

    private readonly record struct Outfit(SceneObject Obj, Animator? Animator);

    /// <summary>Copies every outfit ahead into the wardrobe, while the clone has not been shown yet.</summary>
    public void PrepareInPool()
    {
        if (SceneObject.ActiveInHierarchy || _wardrobeSkins.Length + _wardrobeBuoys.Length > 0) return;
        var holder = new SceneObject("Wardrobe", Transform);
        holder.SetActive(false);
        _wardrobeSkins = Fill(skins.Length, i => skins[i].prefab, holder);
        _wardrobeBuoys = Fill(buoys.Length, i => buoys[i].prefab, holder);
        // Each skin dressed now as it will be when drawn, so putting it on sets only what is already set.
        for (int i = 0; i < _wardrobeSkins.Length; i++)
            if (_wardrobeSkins[i].Obj?.GetComponent<LoadSkin>() is { } look) look.Show(i);
        // Room for four knocks at once, made now too: a clone tumbling through an obstacle is knocked again
        // each time it enters one of the obstacle's volumes.
        for (int i = 0; i < 4; i++) _tumbles.Push(new Tumble(this));
        ReserveRoutines(5);
        (skinParent ?? SceneObject).Transform.ReserveChildren(1);
        (buoyParent ?? SceneObject).Transform.ReserveChildren(1);
    }

    private Outfit[] Fill(int count, Func<int, SceneObject?> prefab, SceneObject holder)
    {
        var outfits = new Outfit[count];
        for (int i = 0; i < count; i++)
        {
            if (prefab(i) is not { } template) continue;
            var obj = Runtime.Instantiate(template, holder.Transform);
            var animator = obj.GetComponentInChildren<Animator>(includeInactive: true);
            animator?.ReserveParameters(4);
            outfits[i] = new Outfit(obj, animator);
        }
        return outfits;
    }

    private static Outfit TakeFromWardrobe(Outfit[] wardrobe, int i)
    {
        if ((uint)i >= (uint)wardrobe.Length || wardrobe[i].Obj is not { IsDestroyed: false }) return default;
        var outfit = wardrobe[i];
        wardrobe[i] = default;
        return outfit;
    }

    // Puts the outfit (from the wardrobe, or a fresh copy of prefab) under parent at the clone's dressing pose:
    // the pose a copy made at the origin and moved under the parent keeping its world scale gets.
    private (SceneObject, Animator?) Dress(SceneObject prefab, Outfit ready, SceneObject? parent, Vector3 localPosition, bool keepScale)
    {
        var under = (parent ?? SceneObject).Transform;
        var obj = ready.Obj ?? Runtime.Instantiate(prefab);
        var t = obj.Transform;
        var scale = prefab.Transform.LocalScale;
        var ps = under.LossyScale;
        t.SetParent(under, keepWorld: false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = localPosition;
        t.LocalScale = keepScale ? new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z)) : Vector3.One;
        return (obj, ready.Obj is null ? obj.GetComponentInChildren<Animator>(includeInactive: true) : ready.Animator);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (playerLayerMask.Contains(layer)) StartPooledRoutine(Hitted());
        if (cloneLayerMask.Contains(layer)) StartPooledRoutine(Hitted());
        if (obsLayerMask.Contains(layer)) StartPooledRoutine(Hitted());
    }

    /// <summary>Knocks the clone off its spline and sends it tumbling under gravity for a while.</summary>
    public IEnumerator Hitted() => (_tumbles.Count > 0 ? _tumbles.Pop() : new Tumble(this)).Begin();

    // A knock's steps, written out so a finished one is used again: hits overlap (a clone knocked by the
    // rider and then by an obstacle tumbles twice or more), so each runs on its own and comes back when over.
    [NotCopied] private readonly Stack<Tumble> _tumbles = new();

    private sealed class Tumble(Clone clone) : IEnumerator
    {
        private int _step;
        private Wait _wait = Wait.Seconds(TumbleTime);

        public object? Current { get; private set; }

        public Tumble Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    clone.Knock();
                    Current = _wait = Wait.Seconds(TumbleTime, _wait);
                    _step = 1;
                    return true;
                case 1:
                    clone.SetFlag(false);
                    if (clone.rigidBody is not null) clone.rigidBody.UseGravity = false;
                    _step = 2;
                    Current = null;
                    clone._tumbles.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    private void Knock()
    {
        _knocked = true;
        if (splineFollower is not null) splineFollower.Enabled = false;
        missBox?.SetActive(false);
        var random = Runtime.Random;
        float x = random.Range(-80f, 80f), y = random.Range(150f, 200f), z = random.Range(-50f, 50f);
        if (rigidBody is not null)
        {
            rigidBody.AddForce(new Vector3(x, y, z));
            rigidBody.UseGravity = true;
        }
        SetFlag(true);
    }

    private void SetFlag(bool value)
    {
        skinAnimator?.SetBool(AnimationController.CloneHitted, value);
        buoyAnimator?.SetBool(AnimationController.CloneHitted, value);
    }
}
