using System.Collections;
using System.Numerics;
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
public class Clone : Component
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

    public void LoadCloneOutfit()
    {
        if (skins.Length > 0) StartRoutine(ChangeSkinOutFit(Runtime.Random.Range(0, skins.Length)));
        if (buoys.Length > 0) StartRoutine(ChangeBuoyOutFit(Runtime.Random.Range(0, buoys.Length)));
    }

    public IEnumerator ChangeSkinOutFit(int c)
    {
        if (skin is not null && !skin.IsDestroyed) skin.Destroy();
        yield return NewSkinOutfit(c);
    }

    public IEnumerator NewSkinOutfit(int s)
    {
        if ((uint)s >= (uint)skins.Length || skins[s].prefab is not { } prefab) yield break;
        skin = Dress(prefab, skinParent, new Vector3(0, -0.06f, 0.01f), keepScale: true);
        if (skin.GetComponent<LoadSkin>() is { } look)
        {
            look.id = s;
            look.StartRoutine(look.LoadS());
        }
        skinAnimator = skin.GetComponentInChildren<Animator>(includeInactive: true);
        yield return null;
    }

    public IEnumerator ChangeBuoyOutFit(int s)
    {
        if (buoy is not null && !buoy.IsDestroyed) buoy.Destroy();
        yield return NewBuoyOutfit(s);
    }

    public IEnumerator NewBuoyOutfit(int b)
    {
        if ((uint)b >= (uint)buoys.Length || buoys[b].prefab is not { } prefab) yield break;
        buoy = Dress(prefab, buoyParent, Vector3.Zero, keepScale: false);
        buoyAnimator = buoy.GetComponentInChildren<Animator>(includeInactive: true);
        yield return null;
    }

    private SceneObject Dress(SceneObject prefab, SceneObject? parent, Vector3 localPosition, bool keepScale)
    {
        var obj = Runtime.Instantiate(prefab);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.Transform.SetParent((parent ?? SceneObject).Transform, keepWorld: true);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalPosition = localPosition;
        if (!keepScale) obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (playerLayerMask.Contains(layer)) StartRoutine(Hitted());
        if (cloneLayerMask.Contains(layer)) StartRoutine(Hitted());
        if (obsLayerMask.Contains(layer)) StartRoutine(Hitted());
    }

    /// <summary>Knocks the clone off its spline and sends it tumbling under gravity for a while.</summary>
    public IEnumerator Hitted()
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
        yield return Wait.Seconds(TumbleTime);
        SetFlag(false);
        if (rigidBody is not null) rigidBody.UseGravity = false;
    }

    private void SetFlag(bool value)
    {
        skinAnimator?.SetBool(AnimationController.CloneHitted, value);
        buoyAnimator?.SetBool(AnimationController.CloneHitted, value);
    }
}
