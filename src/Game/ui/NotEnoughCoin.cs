using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

/// <summary>
/// The not-enough-coins panel: it says what the player could not afford — a song, a skin or a buoy —
/// and what it costs against the balance, and offers a rewarded video for it, showing the one matching offer.
/// </summary>
public class NotEnoughCoin : Component
{
    public SceneObject? songBtn, skinBtn, buoyBtn;
    public Song? curSong;
    /// <summary>The line naming what was asked for, its price and the balance.</summary>
    public Text? detailText;
    /// <summary>The card's picture: the skin or ring asked for, or <see cref="coinSprite"/> for a song.</summary>
    public Image? picture;
    public Platform.Rendering.Sprite? coinSprite;

    /// <summary>0 shows the song offer (and keeps the row that asked), 1 the skin offer, 2 the buoy offer; other values nothing.</summary>
    public void ChangeType(int type, Song? song)
    {
        if (detailText is not null) detailText.Value = Describe(type, song);
        if (picture is not null)
        {
            var shop = Meta.ShopController.Instance;
            picture.Sprite = type switch
            {
                1 => shop?.skinOutfit?.skinSprite,
                2 => shop?.buoyOutfit?.buoySprite,
                _ => null,
            } ?? coinSprite;
        }
        switch (type)
        {
            case 0:
                songBtn?.SetActive(true);
                curSong = song;
                break;
            case 1:
                skinBtn?.SetActive(true);
                break;
            case 2:
                buoyBtn?.SetActive(true);
                break;
        }
    }

    /// <summary>"Neon Lagoon costs 200 coins. You have 50." (a skin or a ring is "This skin", "This ring").</summary>
    private string Describe(int type, Song? song)
    {
        var shop = Meta.ShopController.Instance;
        var (what, price) = type switch
        {
            0 => (song?.curMap?.songName is { Length: > 0 } name ? name : "This song", song?.curMap?.coinsOpen ?? 0),
            1 => ("This skin", shop?.skinOutfit?.price ?? 0),
            2 => ("This ring", shop?.buoyOutfit?.price ?? 0),
            _ => ("It", 0),
        };
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        int coins = Progress.Of(Runtime).Coins;
        return price > 0
            ? $"{what} costs {price.ToString(culture)} coins. You have {coins.ToString(culture)}."
            : $"You have {coins.ToString(culture)} coins.";
    }

    public void Close()
    {
        songBtn?.SetActive(false);
        skinBtn?.SetActive(false);
        buoyBtn?.SetActive(false);
    }

    /// <summary>The song offer's button: the row asks for its unlocking video.</summary>
    public void WatchVideoForSong() => curSong?.BuyByWatchVideo();
}
