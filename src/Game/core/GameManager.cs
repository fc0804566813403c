using Floatline.Game.Level;
using Floatline.Platform;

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

    public void LoadData()
    {
        var maps = MapData.Instance!.maps;
        int current = Runtime.Store.GetInt("CurrentSong");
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
