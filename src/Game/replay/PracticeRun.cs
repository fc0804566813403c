using System.Collections;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Routines;
using Floatline.Platform.Storage;
using Rider = Floatline.Game.Player.Player;

namespace Floatline.Game.Replay;

/// <summary>
/// A practice run: the track ridden before, started at a chosen share of the ride with the music at the
/// matching place. The game's reads and writes go to a scratch copy of the store for the whole scene, so
/// no coins, stars, keys, best score or achievement progress are kept; a hit or a fall puts the rider back
/// at the practice point at once, without the revive offer and without reloading the scene.
/// </summary>
public class PracticeRun : Component
{
    private float _share;
    private double _percent;
    private bool _active;

    /// <summary>The spline percent the practice starts (and restarts) at.</summary>
    public double StartPercent => _percent;

    public bool IsPractice => _active;

    protected override void Awake()
    {
        this.RegisterListener(EventID.OnPlayerHit, _ => Restart());
        this.RegisterListener(EventID.OnPlayerFly, p => { if (p is false) Restart(); });
    }

    protected override void Start()
    {
        if (RunPlan.Current.Practice is not { } share) return;
        _active = true;
        _share = share;
        Runtime.DivertStore(MemoryKeyValueStore.From(Runtime.Store.ReadAll()));
        if (UIController.instance is { } ui) ui.ShowPracticeBanner(UIController.PracticeCaption(share));
        StartRoutine(PlaceWhenTheTrackIsBuilt());
    }

    // The track's spline and window come a frame or more after the scene; the rider moves there then.
    private IEnumerator PlaceWhenTheTrackIsBuilt()
    {
        while (MapManager.instance is not { TrackReady: true }) yield return null;
        var map = MapManager.instance;
        _percent = map.startPositonMap + _share * (1.0 - map.startPositonMap);
        if (Rider.instance is { splineFollower: not null } rider)
        {
            rider.splineFollower.SetPercent(_percent);
            rider.cameraTarget?.SetPercent(_percent);
        }
        map.ShowWindowAt((float)_percent);
    }

    /// <summary>The song time the practice point lies at: where the music starts.</summary>
    public float SongTime => _active && GameManager.instance?.curMap?.audioClip is { } clip ? _share * clip.Length : 0f;

    private void Restart()
    {
        if (!_active) return;
        StartRoutine(ReviveNextFrame());
    }

    private IEnumerator ReviveNextFrame()
    {
        yield return null;
        // After the rider, the timer and the music took the hit: back to the practice point.
        if (Rider.instance is { } rider) rider.percent = _percent;
        if (Player.Timer.instance is { } timer) timer.currentTime = SongTime;
        MapManager.instance?.ShowWindowAt((float)_percent);
        Runtime.FindFirst<GhostRider>()?.RewindTo(_percent);
        UIController.instance?.PracticeRestart();
    }

    protected override void OnDestroy()
    {
        if (!_active) return;
        Runtime.DivertStore(null);
        UIController.instance?.ShowPracticeBanner(null);
    }
}
