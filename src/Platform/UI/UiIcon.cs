namespace Floatline.Platform.UI;

/// <summary>The icons <see cref="IconSprites.Icon"/> can draw.</summary>
public enum UiIcon
{
    Star, Key, Coin, Hand, Play, Pause, Gear, Cart, Trophy, Video, Lock, Close,
    Home, Replay, Music, Sound, Vibration, Check, Plus, ArrowLeft, Gift, Apps, Person, Buoy, Heart,
}
