using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// What a shop item button shares, whichever kind of outfit it shows: its icon, a plain or highlighted
/// background and a tick when owned; it highlights the current item each time its page shows and drops
/// the highlight when another item of its kind is chosen.
/// </summary>
public abstract class OutfitButton : Component
{
    public Image? whiteBG;
    public SceneObject? selectedBG;
    public SceneObject? tickImage;
    public Image? icon;
    /// <summary>Shown on a locked item: the lock and what unlocking it takes.</summary>
    public SceneObject? lockBadge;
    /// <summary>The locked item's price, or the word for a video unlock.</summary>
    public Text? priceText;
    /// <summary>The coin next to the price (hidden for a video unlock).</summary>
    public SceneObject? coinMark;
    /// <summary>The video mark for an item unlocked by a video.</summary>
    public SceneObject? videoMark;

    private Action<object?>? _onChoose;

    /// <summary>The event that announces a choice of this kind.</summary>
    protected abstract EventID ChooseEvent { get; }

    /// <summary>The id of the current item of this kind, from the saved progress.</summary>
    protected abstract int CurrentId { get; }

    /// <summary>The shown item's id, owned flag and picture; none when no item is set.</summary>
    protected abstract (int Id, bool IsBought, Sprite? Sprite)? Item { get; }

    /// <summary>The locked item's price and whether a video unlocks it instead of coins.</summary>
    protected abstract (int Price, bool ByVideo) Cost { get; }

    /// <summary>Another item of this kind was chosen.</summary>
    protected abstract void OnChosenElsewhere(int id);

    protected override void OnEnable()
    {
        _onChoose ??= p => OnChosenElsewhere(p is int id ? id : -1);
        this.RegisterListener(ChooseEvent, _onChoose);
        if (Item is not { } item) return;
        bool current = CurrentId == item.Id;
        whiteBG?.SceneObject.SetActive(!current);
        selectedBG?.SetActive(current);
        tickImage?.SetActive(current || item.IsBought);
        ShowLock();
    }

    /// <summary>Shows the lock with the price on a locked item, nothing on an owned one.</summary>
    public void ShowLock()
    {
        bool locked = Item is { IsBought: false };
        lockBadge?.SetActive(locked);
        if (!locked) return;
        var (price, byVideo) = Cost;
        if (priceText is not null) priceText.Value = byVideo ? "FREE" : price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        coinMark?.SetActive(!byVideo);
        videoMark?.SetActive(byVideo);
    }

    // A shown page registers again each time it opens; leaving the old registration would stack them.
    protected override void OnDisable()
    {
        if (_onChoose is not null && EventDispatcher.s_instance is { IsDestroyed: false } bus) bus.RemoveListener(ChooseEvent, _onChoose);
    }

    protected override void Start()
    {
        if (icon is not null) icon.Sprite = Item?.Sprite;
    }

    /// <summary>Drops the highlight unless <paramref name="id"/> is this item.</summary>
    protected bool Unhighlight(int id)
    {
        if (Item is not { } item || id == item.Id) return false;
        whiteBG?.SceneObject.SetActive(true);
        selectedBG?.SetActive(false);
        return true;
    }
}
