using System.Collections;
using System.Globalization;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.Meta;

/// <summary>
/// The achievement list of the menu: one row per goal, created once; <see cref="Load"/> recomputes every
/// goal's progress from the saved progress (best score, three-star songs, owned songs, skins and buoys,
/// stored replay and revive counts) and counts the reached goals not yet claimed for the badge.
/// </summary>
public class AchievementController : SingletonBind<AchievementController>
{
    public int highScore;
    public int songCount;
    public int buoyCount;
    public int skinCount;
    public int threeStarCount;
    public int reviveCount;
    public int replayCount;
    public int unClaim;
    public bool loadDone;
    public SceneObject? unClaimImage;
    public Text? unClaimText;
    public SkinOutfit[] skins = Array.Empty<SkinOutfit>();
    public BuoyOutfit[] buoys = Array.Empty<BuoyOutfit>();
    public List<MapInfo> maps = new();
    public SceneObject? achievementPrefab;
    public List<SceneObject> achis = new();
    public List<Achievement> achievements = new();
    public RectTransform? contentRect;
    public RectTransform? bottom;
    public SceneObject? top;
    public float contentPosition;

    private const float RowPitch = 250f;

    protected override void OnAwake()
    {
        maps = MapData.Instance?.maps ?? new List<MapInfo>();
        achis = new List<SceneObject>();
        achievements = new List<Achievement>();
        var records = AchievementData.Instance?.achievements ?? new List<AchievementInfo>();
        int n = records.Count;
        if (contentRect is not null) contentRect.SizeDelta = new Vector2(0, 620 + RowPitch * n);
        if (bottom is not null) bottom.SizeDelta = new Vector2(0, 20 + RowPitch * n);
        if (achievementPrefab is null) return;
        for (int i = 0; i < n; i++)
        {
            var row = Runtime.Instantiate(achievementPrefab, bottom?.Transform ?? Transform);
            achis.Add(row);
            var achievement = row.GetComponent<Achievement>();
            if (achievement is null) continue;
            achievements.Add(achievement);
            if (row.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0, -RowPitch * i - 120);
            achievement.info = records[i];
            achievement.achievementController = this;
        }
    }

    protected override void Start()
    {
        reviveCount = Core.Progress.Of(Runtime).ReviveCount;
        replayCount = Core.Progress.Of(Runtime).ReplayCount;
        contentPosition = 0;
    }

    /// <summary>Reloads the rows and the unclaimed count; <see cref="loadDone"/> is set when it has finished.</summary>
    public void Load() => StartRoutine(LoadRoutine());

    public void SetRevive()
    {
        reviveCount++;
        Core.Progress.Of(Runtime).ReviveCount = reviveCount;
    }

    public void SetReplay()
    {
        replayCount++;
        Core.Progress.Of(Runtime).ReplayCount = replayCount;
    }

    /// <summary>The progress value a goal of this type measures; null for a type outside the list.</summary>
    public int? Progress(TypeAchievement type) => type switch
    {
        TypeAchievement.Score => highScore,
        TypeAchievement.ThreeStar => threeStarCount,
        TypeAchievement.UnlockSong => songCount,
        TypeAchievement.UnlockSkin => skinCount,
        TypeAchievement.UnlockBouy => buoyCount,
        TypeAchievement.Replay => replayCount,
        TypeAchievement.Revive => reviveCount,
        _ => null,
    };

    private IEnumerator LoadRoutine()
    {
        threeStarCount = unClaim = highScore = songCount = buoyCount = skinCount = 0;
        loadDone = false;
        foreach (var map in maps)
        {
            highScore = Math.Max(highScore, map.highScore);
            if (map.star == 3) threeStarCount++;
            if (map.isBought) songCount++;
        }
        foreach (var skin in skins)
            if (skin.isBought) skinCount++;
        foreach (var buoy in buoys)
            if (buoy.isBought) buoyCount++;
        for (int i = 0; i < achievements.Count; i++)
            if (achievements[i].info is { } info)
                info.isTake = Core.Progress.Of(Runtime).IsAchievementClaimed(i);

        yield return StartRoutine(LoadRows());

        if (unClaimImage is not null)
        {
            var badge = unClaimImage.GetComponent<RectTransform>();
            if (badge is not null) Runtime.Tweens.Kill(badge);
            if (unClaim <= 0) unClaimImage.SetActive(false);
            else
            {
                if (unClaimText is not null) unClaimText.Value = unClaim.ToString(CultureInfo.InvariantCulture);
                unClaimImage.SetActive(true);
                if (badge is not null)
                    Runtime.Tweens.ShakeVector2(() => badge.AnchoredPosition, v => badge.AnchoredPosition = v, 1f, new Vector2(3, 3), 10, 90f, fadeOut: false, target: badge)
                        .WithLoops(-1, LoopType.Restart);
            }
        }
        loadDone = true;
    }

    private IEnumerator LoadRows()
    {
        foreach (var row in achievements) row.LoadAchievement();
        yield return null;
    }

    /// <summary>
    /// The list's scroll handler: hides <see cref="top"/> once the content has scrolled up past 700 units
    /// and shows it again when it comes back below. The reference height follows the content, so the
    /// direction is that of the latest move (kept at 0 it would read every position as "above" and
    /// never show <see cref="top"/> again).
    /// </summary>
    public void OnScrollMove()
    {
        if (contentRect is null) return;
        float y = contentRect.Position.Y;
        if (y > contentPosition)
        {
            if (contentRect.LocalPosition.Y > 700) top?.SetActive(false);
        }
        else if (y < contentPosition)
        {
            if (contentRect.LocalPosition.Y < 700) top?.SetActive(true);
        }
        contentPosition = y;
    }
}
