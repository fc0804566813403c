using Floatline.Game.Audio;
using Floatline.Platform;

namespace Floatline.Game.UI;

/// <summary>
/// The not-enough-coins panel: it offers a rewarded video for what the player could not afford — a
/// song, a skin or a buoy — showing the one matching offer.
/// </summary>
public class NotEnoughCoin : Component
{
    public SceneObject? songBtn, skinBtn, buoyBtn;
    public Song? curSong;

    /// <summary>0 shows the song offer (and keeps the row that asked), 1 the skin offer, 2 the buoy offer; other values nothing.</summary>
    public void ChangeType(int type, Song? song)
    {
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

    public void Close()
    {
        songBtn?.SetActive(false);
        skinBtn?.SetActive(false);
        buoyBtn?.SetActive(false);
    }

    /// <summary>The song offer's button: the row asks for its unlocking video.</summary>
    public void WatchVideoForSong() => curSong?.BuyByWatchVideo();
}
