using System.Globalization;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Services;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// The shop's two pages (skins and buoys) and their purchases. Pressing an item previews it on the
/// rider; an owned item becomes current at once, a locked one shows its way to unlock (coins with the
/// price, or a video). A grant is queued on the main thread, because the video's reward may arrive on
/// an ad network's own thread. Skins and buoys mirror each other throughout.
/// </summary>
public class ShopController : SingletonBind<ShopController>
{
    public SceneObject? skinScrollSnapRext;
    public SceneObject? buoyScrollSnapRect;
    /// <summary>The tab that switches to the skin page (hidden while that page shows).</summary>
    public SceneObject? skinButton;
    /// <summary>The tab that switches to the buoy page.</summary>
    public SceneObject? buoyButton;
    /// <summary>The locked skin last pressed: the one a purchase applies to.</summary>
    public SkinOutfit? skinOutfit;
    public BuoyOutfit? buoyOutfit;
    public SceneObject? buySkinByCoinBtn, buySkinByVideoBtn;
    public SkinButton? skinBtn;
    public SceneObject? buyBuoyByCoinBtn, buyBuoyByVideoBtn;
    public BuoyButton? buoyBtn;
    public Text? skinPriceText, buoyPriceText;
    public UIController? ui;
    public AudioManager? audioManager;

    protected override void Start()
    {
        ui = UIController.Instance;
        audioManager = AudioManager.Instance;
        ShowSkinPage(true);
    }

    public void PressSkinRect()
    {
        Click();
        ShowSkinPage(true);
    }

    public void PressBuoyRect()
    {
        Click();
        ShowSkinPage(false);
    }

    /// <summary>Previews a skin; an owned one becomes current, a locked one offers its purchase.</summary>
    public void PressSkin(SkinButton btn)
    {
        Click();
        var item = btn.skinOutfit;
        if (item is null) return;
        this.PostEvent(EventID.OnChooseSkin, item.id);
        skinBtn = btn;
        Show(btn.whiteBG?.SceneObject, false);
        Show(btn.selectedBG, true);
        if (item.isBought)
        {
            HideAllPurchases();
            Progress.Of(Runtime).CurrentSkin = item.id;
            return;
        }
        skinOutfit = item;
        bool byCoins = item.typeOpen == TypeOpen.Coins;
        if (byCoins && skinPriceText is not null) skinPriceText.Value = item.price.ToString(CultureInfo.InvariantCulture);
        Show(buySkinByCoinBtn, byCoins);
        Show(buySkinByVideoBtn, !byCoins);
        Show(buyBuoyByCoinBtn, false);
        Show(buyBuoyByVideoBtn, false);
    }

    /// <summary>Previews a buoy; an owned one becomes current, a locked one offers its purchase.</summary>
    public void PressBuoy(BuoyButton btn)
    {
        Click();
        var item = btn.buoyOutfit;
        if (item is null) return;
        this.PostEvent(EventID.OnChooseBuoy, item.id);
        buoyBtn = btn;
        Show(btn.whiteBG?.SceneObject, false);
        Show(btn.selectedBG, true);
        if (item.isBought)
        {
            HideAllPurchases();
            Progress.Of(Runtime).CurrentBuoy = item.id;
            return;
        }
        buoyOutfit = item;
        bool byCoins = item.typeOpen == TypeOpen.Coins;
        if (byCoins && buoyPriceText is not null) buoyPriceText.Value = item.price.ToString(CultureInfo.InvariantCulture);
        Show(buyBuoyByCoinBtn, byCoins);
        Show(buyBuoyByVideoBtn, !byCoins);
        Show(buySkinByCoinBtn, false);
        Show(buySkinByVideoBtn, false);
    }

    /// <summary>Buys the pressed skin for its price, or opens the not-enough-coins panel when the coins fall short.</summary>
    public void BuySkinByCoin()
    {
        Click();
        if (skinOutfit is not { } item) return;
        // Coins and the skin are stored together; the grant below only shows it (and finds it granted).
        if (!Progress.Of(Runtime).TryBuySkin(item.id, item.price))
        {
            Ui?.OpenNotEnoughPanel(1, null);
            return;
        }
        TakeSkin();
        this.PostEvent(EventID.OnCoinChanged);
    }

    public void BuySkinByVideo()
    {
        Click();
        Ui?.WatchAds(TakeSkin);
        TrackingEvent.LogEventVideoRewardPosition("BuySkin");
    }

    public void BuyBuoyByCoin()
    {
        Click();
        if (buoyOutfit is not { } item) return;
        if (!Progress.Of(Runtime).TryBuyBuoy(item.id, item.price))
        {
            Ui?.OpenNotEnoughPanel(2, null);
            return;
        }
        TakeBuoy();
        this.PostEvent(EventID.OnCoinChanged);
    }

    public void BuyBuoyByVideo()
    {
        Click();
        Ui?.WatchAds(TakeBuoy);
        TrackingEvent.LogEventVideoRewardPosition("BuyBuoy");
    }

    /// <summary>Grants the pressed skin. Safe from any thread: the grant itself runs on the main thread's next frame.</summary>
    public void TakeSkin() => OnMainThread(() =>
    {
        Show(buySkinByCoinBtn, false);
        Show(buySkinByVideoBtn, false);
        if (skinOutfit is not { } item) return;
        item.isBought = true;
        Show(skinBtn?.tickImage, true);
        skinBtn?.ShowLock();
        Progress.Of(Runtime).GrantSkin(item.id);
        Ui?.CloseNotEnoughPanel();
    });

    /// <summary>Grants the pressed buoy; safe from any thread.</summary>
    public void TakeBuoy() => OnMainThread(() =>
    {
        Show(buyBuoyByCoinBtn, false);
        Show(buyBuoyByVideoBtn, false);
        if (buoyOutfit is not { } item) return;
        item.isBought = true;
        Show(buoyBtn?.tickImage, true);
        buoyBtn?.ShowLock();
        Progress.Of(Runtime).GrantBuoy(item.id);
        Ui?.CloseNotEnoughPanel();
    });

    private UIController? Ui => ui ??= UIController.Instance;

    private void ShowSkinPage(bool skins)
    {
        Show(skinScrollSnapRext, skins);
        Show(buoyScrollSnapRect, !skins);
        Show(skinButton, !skins);
        Show(buoyButton, skins);
    }

    private void HideAllPurchases()
    {
        Show(buySkinByCoinBtn, false);
        Show(buySkinByVideoBtn, false);
        Show(buyBuoyByCoinBtn, false);
        Show(buyBuoyByVideoBtn, false);
    }

    private void Click() => (audioManager ?? AudioManager.instance)?.SoundPlayOneShot(0);

    private void OnMainThread(Action job)
    {
        bool queued = MainThreadJobs.TryAddJob(() =>
        {
            if (!IsDestroyed) job();
        });
        // Only reachable when a scene lacks the queue; losing a reward silently would be worse.
        if (!queued) Runtime.Current.Log.Error("Shop grant arrived with no main-thread job queue; the item stays locked.");
    }

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
