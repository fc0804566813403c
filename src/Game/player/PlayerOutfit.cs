using System.Collections;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Player;

/// <summary>
/// Dresses the character and its swim ring: the saved choice on creation and when the shop closes, the
/// shop's tapped item while it is open (a preview: only the saved keys decide what a run wears), with
/// two turns of the preview on each change.
/// </summary>
public class PlayerOutfit : SingletonBind<PlayerOutfit>
{
    public SceneObject? buoy, skin;
    public SceneObject? buoyParent, skinParent;
    public BuoyOutfit[] buoys = Array.Empty<BuoyOutfit>();
    public SkinOutfit[] skins = Array.Empty<SkinOutfit>();
    public SceneObject? rotateObject;
    /// <summary>Receives the animators of each new character and ring; may be empty.</summary>
    public AnimationController? animatorController;

    protected override void OnAwake()
    {
        this.RegisterListener(EventID.OnChooseSkin, c => OnChooseSkin(c is int i ? i : 0));
        this.RegisterListener(EventID.OnChooseBuoy, s => OnChooseBuoy(s is int i ? i : 0));
        LoadOutfit();
    }

    /// <summary>Puts the saved skin ("CurrentSkin") and ring ("CurrentBuoy") on.</summary>
    public void LoadOutfit()
    {
        var progress = Progress.Of(Runtime);
        StartRoutine(ChangeSkinOutFit(progress.CurrentSkin));
        StartRoutine(ChangeBuoyOutFit(progress.CurrentBuoy));
    }

    public void OnChooseSkin(int c)
    {
        StartRoutine(ChangeSkinOutFit(c));
        Rotate();
    }

    public void OnChooseBuoy(int s)
    {
        StartRoutine(ChangeBuoyOutFit(s));
        Rotate();
    }

    public IEnumerator ChangeSkinOutFit(int c)
    {
        if (skin is not null) skin.Destroy();
        yield return NewSkinOutfit(c);
    }

    public IEnumerator NewSkinOutfit(int s)
    {
        if (s < 0 || s >= skins.Length || skins[s].prefab is not { } template)
        {
            Runtime.Log.Error($"PlayerOutfit: no skin {s}");
            yield break;
        }
        var obj = Runtime.Instantiate(template);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        skin = obj;
        if (skinParent is not null) obj.Transform.SetParent(skinParent.Transform, keepWorld: false);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalPosition = new Vector3(0, -0.06f, 0.01f);
        if (obj.GetComponent<LoadSkin>() is { } look)
        {
            look.id = s;
            look.StartRoutine(look.LoadS());
        }
        if (animatorController is not null) animatorController.skinsAnimator = AnimationController.WithRoomForFlags(obj.GetComponentInChildren<Platform.Animation.Animator>(includeInactive: true));
        yield return null;
    }

    public IEnumerator ChangeBuoyOutFit(int s)
    {
        if (buoy is not null) buoy.Destroy();
        yield return NewBuoyOutfit(s);
    }

    public IEnumerator NewBuoyOutfit(int b)
    {
        if (b < 0 || b >= buoys.Length || buoys[b].prefab is not { } template)
        {
            Runtime.Log.Error($"PlayerOutfit: no buoy {b}");
            yield break;
        }
        var obj = Runtime.Instantiate(template);
        buoy = obj;
        if (buoyParent is not null) obj.Transform.SetParent(buoyParent.Transform, keepWorld: false);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        if (animatorController is not null) animatorController.buoyAnimator = AnimationController.WithRoomForFlags(obj.GetComponentInChildren<Platform.Animation.Animator>(includeInactive: true));
        yield return null;
    }

    /// <summary>Two full turns of the preview about the vertical axis over 2 seconds.</summary>
    public void Rotate()
    {
        if (rotateObject is null) return;
        Runtime.Tweens.RotateLocal(rotateObject.Transform, new Vector3(0, 720, 0), 2f, RotationMode.Full);
    }
}
