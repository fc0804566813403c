/*
 * Drives the achievement list through a headless runtime and checks progress, claiming, the badge
 * and the scrolling header. World seeds the save store, the songs, the goals and the controller,
 * then the tests tick one frame before they touch the list. Load refreshes the rows over several
 * frames, so it must run again after progress or a claim changes before the rows are read. The
 * store passed to World is the one the tests inspect afterwards, which is how they see what was
 * saved.
 */
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Meta;
using Floatline.Platform;
using Floatline.Platform.Storage;
using Floatline.Platform.UI;

namespace Floatline.Game.Tests;

public class AchievementTests
{
    /// <summary>
    /// Builds the row that the controller copies for each goal, with the widgets as children so
    /// that a copy brings its own set. The take button starts hidden, so a row that shows it after
    /// loading has been switched on by the progress check.
    /// </summary>
    private static SceneObject RowTemplate()
    {
        var row = SceneObject.CreateTemplate("row");
        row.AddComponent<RectTransform>();
        var a = row.AddComponent<Achievement>();
        a.typeImage = new SceneObject("icon", row.Transform).AddComponent<Image>();
        a.nameText = new SceneObject("name", row.Transform).AddComponent<Text>();
        a.slider = new SceneObject("bar", row.Transform).AddComponent<Slider>();
        a.progressText = new SceneObject("progress", row.Transform).AddComponent<Text>();
        a.takeButton = new SceneObject("take", row.Transform);
        a.takeButton.SetActive(false);
        a.coinText = new SceneObject("coins", row.Transform).AddComponent<Text>();
        return row;
    }

    /// <summary>
    /// Goal ids are the loop index, so the goal at position 0 saves its claim under A_Achievement0.
    /// The goal data is registered before the controller exists, and the map values are set through
    /// MapData.Instance, which needs the runtime created first. The caller owns the returned
    /// runtime and must dispose it.
    /// </summary>
    private static (Runtime Rt, AchievementController List) World(MemoryKeyValueStore store, params (TypeAchievement Type, int Target, int Reward)[] goals)
    {
        var rt = TestWorld.Create(store, songs: 4);
        var data = new AchievementData();
        for (int i = 0; i < goals.Length; i++)
            data.achievements.Add(new AchievementInfo { id = i, achievementName = $"Goal {i}", type = goals[i].Type, target = goals[i].Target, coinsReward = goals[i].Reward });
        rt.Resources.Register("AchievementData", data);
        var maps = MapData.Instance!.maps;
        // These values fix the progress the tests expect: the best score is 300, two maps have
        // three stars and two songs are bought.
        maps[0].highScore = 120; maps[1].highScore = 300; maps[2].highScore = 80;
        maps[0].star = 3; maps[2].star = 3;
        maps[0].isBought = maps[1].isBought = true;

        var obj = new SceneObject("Achievements");
        // The object stays inactive while its fields are filled, so the controller does not come
        // alive with a missing prefab, content or badge. Activating it at the end lets it start
        // with the complete set.
        obj.SetActive(false);
        var list = obj.AddComponent<AchievementController>();
        list.achievementPrefab = RowTemplate();
        list.contentRect = new SceneObject("content", obj.Transform).AddComponent<RectTransform>();
        list.bottom = new SceneObject("bottom", list.contentRect.Transform).AddComponent<RectTransform>();
        list.unClaimImage = new SceneObject("badge", obj.Transform);
        list.unClaimImage.AddComponent<RectTransform>();
        list.unClaimText = list.unClaimImage.AddComponent<Text>();
        // Two of five skins (ids 0 and 1) and one of three buoys (id 0) count as bought.
        list.skins = Enumerable.Range(0, 5).Select(i => new SkinOutfit { id = i, isBought = i < 2 }).ToArray();
        list.buoys = Enumerable.Range(0, 3).Select(i => new BuoyOutfit { id = i, isBought = i == 0 }).ToArray();
        obj.SetActive(true);
        return (rt, list);
    }

    /// <summary>
    /// Loading is spread over frames, so this ticks until loadDone, at most ten times. The final
    /// assertion makes a stalled load fail here instead of letting a test read half-filled rows.
    /// </summary>
    private static void Load(Runtime rt, AchievementController list)
    {
        list.Load();
        for (int i = 0; i < 10 && !list.loadDone; i++) rt.Tick(1 / 60f);
        Assert.True(list.loadDone);
    }

    [Fact]
    public void ProgressComesFromSavedProgressAndATargetReachedExactlyCounts()
    {
        var store = new MemoryKeyValueStore();
        // Replays are counted in the store, so a saved 2 stands for earlier sessions and has to be
        // written before the world is built.
        store.SetInt("A_Replay", 2);
        var (rt, list) = World(store,
            (TypeAchievement.Score, 300, 10),     // best single score 300, not the sum 500: reached exactly
            (TypeAchievement.ThreeStar, 3, 20),   // 2 of 3
            (TypeAchievement.UnlockSong, 2, 30),  // reached
            (TypeAchievement.UnlockSkin, 5, 40),  // 2 of 5
            (TypeAchievement.UnlockBouy, 1, 50),  // reached
            (TypeAchievement.Replay, 3, 60));     // 2 of 3, then one more replay
        using var _ = rt;
        rt.Tick(1 / 60f);
        // The content height is a fixed 620 plus 250 for each row: six goals give 2120.
        Assert.Equal(620 + 250 * 6, list.contentRect!.SizeDelta.Y);
        Load(rt, list);
        var rows = list.achievements;
        Assert.Equal(new[] { true, false, true, false, true, false }, rows.Select(r => r.takeButton!.ActiveSelf));
        Assert.Equal("300/300", rows[0].progressText!.Value);
        Assert.Equal("2/3", rows[1].progressText!.Value);
        Assert.Equal(3, list.unClaim);
        // Rows go down from -120 in steps of 250, so index 5 sits at -1370.
        Assert.Equal(-250 * 5 - 120, rows[5].GetComponent<RectTransform>()!.AnchoredPosition.Y);

        // The saved count goes from 2 to 3 and meets the target of 3. The row and the unclaimed
        // total follow only after the next Load, which raises the total from 3 to 4.
        list.SetReplay();
        Assert.Equal(3, store.GetInt("A_Replay"));
        Load(rt, list);
        Assert.True(rows[5].takeButton!.ActiveSelf);
        Assert.Equal(4, list.unClaim);
    }

    [Fact]
    public void BadgeIsHiddenAtZeroAndShakesAtTwo()
    {
        var store = new MemoryKeyValueStore();
        // At first nothing is reached: the best score is 300 of 1000 and no revive is saved. Two
        // revives then satisfy both the target of 1 and the target of 2, which gives the badge its
        // 2.
        var (rt, list) = World(store, (TypeAchievement.Score, 1000, 10), (TypeAchievement.Revive, 1, 10), (TypeAchievement.Revive, 2, 10));
        using var _ = rt;
        rt.Tick(1 / 60f);
        Load(rt, list);
        Assert.False(list.unClaimImage!.ActiveSelf);

        list.SetRevive();
        list.SetRevive();
        Load(rt, list);
        Assert.True(list.unClaimImage.ActiveSelf);
        Assert.Equal("2", list.unClaimText!.Value);
        var badge = list.unClaimImage.GetComponent<RectTransform>()!;
        Assert.True(rt.Tweens.IsTweening(badge));
        // A registered tween could still leave the badge in place, so half a second of frames is
        // sampled and more than five different X positions are required.
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++) { rt.Tick(1 / 60f); seen.Add(badge.AnchoredPosition.X); }
        Assert.True(seen.Count > 5, "the badge moves");
    }

    [Fact]
    public void ClaimPaysItsRewardOnceAndStaysClaimedAfterReload()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Coins", 100);
        // With two songs bought, the first goal is reached and the second stands at 2 of 3. Its
        // reward of 999 would stand out in the coin total if it were paid by mistake.
        var (rt, list) = World(store, (TypeAchievement.UnlockSong, 2, 250), (TypeAchievement.UnlockSong, 3, 999));
        using var _ = rt;
        int coinEvents = 0;
        rt.Tick(1 / 60f);
        // Listening starts before both claims, so the later count of 1 shows that the refused
        // claim raised no coin event.
        EventDispatcher.Instance!.RegisterListener(EventID.OnCoinChanged, _ => coinEvents++);
        Load(rt, list);
        list.achievements[1].TakeReward(); // not reached: nothing
        Assert.Equal(100, store.GetInt("Coins"));
        list.achievements[0].TakeReward();
        Assert.Equal(350, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("A_Achievement0"));
        Assert.Equal(1, coinEvents);
        Assert.False(list.achievements[0].slider!.SceneObject.ActiveSelf);
        Assert.False(list.achievements[0].takeButton!.ActiveSelf);

        // The second load rebuilds the row state from the store, so the claim has to survive
        // through its saved flag. Nothing is left to claim, since the other goal is still short of
        // its target.
        Load(rt, list);
        Assert.True(list.achievements[0].info!.isTake);
        Assert.False(list.achievements[0].takeButton!.ActiveSelf);
        Assert.Equal(0, list.unClaim);
    }

    [Fact]
    public void TheHeaderHidesWhenScrolledUpPast700AndComesBackWhenScrolledDown()
    {
        var (rt, list) = World(new MemoryKeyValueStore(), (TypeAchievement.Score, 10, 1));
        using var _ = rt;
        rt.Tick(1 / 60f);
        // The header is attached after the first frame and starts visible. Positions 800 and 300
        // lie well on either side of 700, so the exact boundary is not pinned here.
        list.top = new SceneObject("top");
        list.contentRect!.Place(new System.Numerics.Vector2(0.5f, 0), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        list.contentRect.AnchoredPosition = new System.Numerics.Vector2(0, 800);
        list.OnScrollMove();
        Assert.False(list.top.ActiveSelf);
        list.contentRect.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        list.OnScrollMove();
        Assert.True(list.top.ActiveSelf);
    }
}
