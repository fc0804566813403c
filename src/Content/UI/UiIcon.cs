namespace Floatline.Content.UI;

/// <summary>The game's icons, painted by <see cref="IconArt.Paint"/>.</summary>
public enum UiIcon
{
    Star, Key, Coin, Hand, Play, Pause, Gear, Cart, Trophy, Video, Lock, Close,
    Home, Replay, Music, Sound, Vibration, Check, Plus, ArrowLeft, Gift, Apps, Person, Buoy, Heart, Folder,
}
