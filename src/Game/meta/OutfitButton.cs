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

    private Action<object?>? _onChoose;

    /// <summary>The event that announces a choice of this kind.</summary>
    protected abstract EventID ChooseEvent { get; }

    /// <summary>The id of the current item of this kind, from the saved progress.</summary>
    protected abstract int CurrentId { get; }

    /// <summary>The shown item's id, owned flag and picture; none when no item is set.</summary>
    protected abstract (int Id, bool IsBought, Sprite? Sprite)? Item { get; }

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
