using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Services.DailyRewards;

namespace Floatline.Game.Core;

/// <summary>The persistent holder of the run state and the song of the current or next run.</summary>
public class GameManager : SingletonBindAlive<GameManager>
{
    public GameState gameState = GameState.None;
    /// <summary>Where the rider is: `None`, `InPipe` or `Fly`.</summary>
    public GameState isInPipe = GameState.None;
    /// <summary>An entry of the song catalogue (not a copy).</summary>
    public MapInfo? curMap;

    protected override void OnAwake() => LoadData();

    protected override void OnEnable() => DailyRewardCalendar.PrizeClaimed += OnPrizeClaimed;

    protected override void OnDisable() => DailyRewardCalendar.PrizeClaimed -= OnPrizeClaimed;

    /// <summary>Credits a claimed daily prize to the coins and to the running total, and saves at once.</summary>
    private void OnPrizeClaimed(int day)
    {
        var calendar = DailyRewardCalendar.Instance;
        if (calendar is null) return;
        var reward = calendar.GetReward(day);
        Runtime.Log.Info(reward.unit);
        Runtime.Log.Info(reward.reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Inside the calendar's claim: the claim and this payment are stored together.
        Progress.Of(Runtime).PayDailyPrize(reward.reward);
    }

    public void LoadData()
    {
        var maps = MapData.Instance!.maps;
        int current = Progress.Of(Runtime).CurrentSong;
        // A stored id beyond the catalogue (a later catalogue with fewer songs) falls back to the first song.
        if (current < 0 || current >= maps.Count)
        {
            Runtime.Log.Warning($"Stored CurrentSong {current} is not in the song list; using song 0.");
            current = 0;
        }
        curMap = maps[current];
    }

    public void SetStatePlaying() => gameState = GameState.Playing;
    public void SetStatePausing() => gameState = GameState.Pausing;
    public void SetStateWaitingContinue() => gameState = GameState.WaitingContinue;
    public void SetStateDead() => gameState = GameState.Dead;

    public void LoadMap() => Runtime.Scenes.Load((int)SceneIndex.GamePlayDemo);
}
