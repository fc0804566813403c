using System.Collections;
using System.Globalization;
using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// The key bonus after a run with three keys: each key opens one box. Most boxes hold 5 to 14 coins;
/// the box opened after <see cref="mark"/> others (5, 6 or 7, so only reachable after a video refill)
/// holds the big prize drawn when the panel opens: the first unowned buoy or skin of the drawn kind,
/// or 15 to 29 coins when that kind is all owned. Out of keys, a video refills three, until nine boxes
/// are open; then only the close button remains.
/// </summary>
public class BonusController : Component, ISwapsPictures
{
    public void ListPictures(List<Sprite?> into)
    {
        into.Add(grayKey);
        into.Add(yellowKey);
        into.Add(bigCoins);
    }

    public SceneObject? moreKeyButton;
    public SceneObject? noThanksButton;
    public SceneObject? closeButton;
    public SceneObject? lightBonus;
    public Sprite? grayKey, yellowKey;
    public Sprite? bigCoins;
    public Image[] keyImage = new Image[3];
    public BuoyOutfit[] buoyOutfits = Array.Empty<BuoyOutfit>();
    public SkinOutfit[] skinOutfits = Array.Empty<SkinOutfit>();
    public BuoyOutfit? buoyOutfit;
    public SkinOutfit? skinOutfit;
    /// <summary>Boxes opened before the big-prize box.</summary>
    public int mark;
    /// <summary>Boxes opened since the panel opened.</summary>
    public int count;
    /// <summary>1 buoy, 2 skin, 3 big coins.</summary>
    public int typeOfBigReward;
    public AudioManager? audioManager;

    /// <summary>Boxes that can be opened per panel; the more-keys offer ends after them.</summary>
    public const int MaxBoxes = 9;

    protected override void OnEnable()
    {
        count = 0;
        mark = Runtime.Random.Range(5, 8);
        Show(moreKeyButton, false);
        Show(noThanksButton, false);
        Show(closeButton, false);
        SpinLight();
        ChangeKeyImage();
        StartRoutine(DrawBigReward());
    }

    // A hidden panel stops its endless spin; the next opening starts a single fresh one.
    protected override void OnDisable()
    {
        if (lightBonus is not null) Runtime.Tweens.Kill(lightBonus.Transform);
    }

    protected override void Start() => audioManager = AudioManager.Instance;

    /// <summary>Shows the held keys in yellow and, without keys, the way on: more keys and no thanks, or close after nine boxes.</summary>
    public void ChangeKeyImage()
    {
        int keys = Progress.Of(Runtime).Keys;
        for (int i = 0; i < keyImage.Length && i < 3; i++)
            if (keyImage[i] is { } image) image.Sprite = i < keys ? yellowKey : grayKey;
        if (keys > 0) return;
        if (count > MaxBoxes - 1) Show(closeButton, true);
        else
        {
            Show(moreKeyButton, true);
            Show(noThanksButton, true);
        }
    }

    /// <summary>Opens one box for one key.</summary>
    public void PressButton(BonusButton box)
    {
        Click();
        var progress = Progress.Of(Runtime);
        if (progress.Keys <= 0) return;
        if (count == mark)
        {
            Show(box.boxImage, false);
            // The key and what its box holds are stored together.
            progress.Together(() =>
            {
                OpenBigReward(box);
                progress.Keys--;
            });
            AfterPress();
            return;
        }
        if (count > MaxBoxes - 1) return;
        Show(box.boxImage, false);
        Show(box.coinImage, true);
        box.isOpen = true;
        progress.Together(() =>
        {
            GiveCoins(box, Runtime.Random.Range(5, 15));
            progress.Keys--;
        });
        AfterPress();
    }

    /// <summary>The more-keys button: a rewarded video for three new keys.</summary>
    public void MoreKey()
    {
        Click();
        UIController.Instance?.WatchAds(TakeKey);
        TrackingEvent.LogEventVideoRewardPosition("MoreKey");
    }

    /// <summary>The video's reward; safe from any thread, the refill runs on the main thread's next frame.</summary>
    public void TakeKey()
    {
        bool queued = MainThreadJobs.TryAddJob(() =>
        {
            if (IsDestroyed) return;
            Progress.Of(Runtime).Keys = Progress.MaxKeys;
            Show(moreKeyButton, false);
            Show(noThanksButton, false);
            ChangeKeyImage();
        });
        // Only reachable when a scene lacks the queue; losing a reward silently would be worse.
        if (!queued) Runtime.Current.Log.Error("Key refill arrived with no main-thread job queue; the keys stay spent.");
    }

    public void NoThanks() => UIController.Instance?.CloseBonusPanel();

    private IEnumerator DrawBigReward()
    {
        buoyOutfit = null;
        skinOutfit = null;
        typeOfBigReward = Runtime.Random.Range(1, 3);
        if (typeOfBigReward == 1) buoyOutfit = buoyOutfits.FirstOrDefault(b => b is { isBought: false });
        else skinOutfit = skinOutfits.FirstOrDefault(s => s is { isBought: false });
        if (buoyOutfit is null && skinOutfit is null) typeOfBigReward = 3;
        yield return null;
    }

    private void OpenBigReward(BonusButton box)
    {
        var progress = Progress.Of(Runtime);
        if (typeOfBigReward == 2 && skinOutfit is { } skin)
        {
            Reveal(box, skin.skinSprite);
            skin.isBought = true;
            progress.GrantSkin(skin.id);
        }
        else if (typeOfBigReward == 1 && buoyOutfit is { } buoy)
        {
            Reveal(box, buoy.buoySprite);
            buoy.isBought = true;
            progress.GrantBuoy(buoy.id);
        }
        else
        {
            Reveal(box, bigCoins);
            GiveCoins(box, Runtime.Random.Range(15, 30));
        }
    }

    private static void Reveal(BonusButton box, Sprite? picture)
    {
        if (box.image is not null) box.image.Sprite = picture;
        Show(box.rewardImage, true);
        box.isOpen = true;
    }

    private void GiveCoins(BonusButton box, int coins)
    {
        if (box.coinText is not null)
        {
            box.coinText.Value = coins.ToString(CultureInfo.InvariantCulture);
            box.coinText.SceneObject.SetActive(true);
        }
        Progress.Of(Runtime).AddCoins(coins);
        this.PostEvent(EventID.OnCoinChanged);
    }

    private void AfterPress()
    {
        count++;
        ChangeKeyImage();
    }

    private void SpinLight()
    {
        if (lightBonus is null) return;
        var t = lightBonus.Transform;
        Runtime.Tweens.Kill(t);
        Runtime.Tweens.RotateLocal(t, new Vector3(0, 0, 180), 1.3f, RotationMode.Full)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopType.Incremental);
    }

    private void Click() => (audioManager ?? AudioManager.instance)?.SoundPlayOneShot(0);

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
