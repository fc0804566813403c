namespace Floatline.Game.Services;

/// <summary>Prefixes of the analytics event names; the variable part is appended to them.</summary>
public static class EventId
{
    public const string PLAY_SONG = "GAME_PlaySong_";
    public const string LOSS_LEVEL = "GAME_LossLevel_";
    public const string COMPLETE_LEVEL = "GAME_CompleteLevel_";
    public const string WATCH_VIDEO_REWARD = "ADS_VideoReward_";
    public const string WATCH_VIDEO_FULL = "ADS_VideoFull_";
    public const string WATCH_VIDEO_REWARD_POSITION = "ADS_VideoReward_position_";
    public const string WATCH_VIDEO_FULL_POSITION = "ADS_VideoFull_position_";
}
