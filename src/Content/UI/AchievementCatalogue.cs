/*
 * Turns a fixed table of goals into the AchievementData object behind the achievement list. Build
 * walks the table in order, gives each entry its table position as id, and asks IconOf for the
 * picture that suits the goal's type. Nothing is kept between calls, so a second Build makes a new
 * object with the same content.
 */
using Floatline.Game.Meta;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>The goals of the achievement list, three tiers of each kind; ids equal positions.</summary>
internal static class AchievementCatalogue
{
    public const string Resource = "AchievementData";

    /// <summary>
    /// An entry's position becomes its id, so inserting, removing or moving a row renumbers what
    /// follows, while a goal added at the end leaves the existing ids alone. For example, "Three
    /// stars on a song" is the fourth entry and gets id 3.
    /// </summary>
    private static readonly (TypeAchievement Type, int Target, int Reward, string Name)[] Goals =
    [
        (TypeAchievement.Score, 200, 50, "Score 200 in a run"),
        (TypeAchievement.Score, 1000, 150, "Score 1000 in a run"),
        (TypeAchievement.Score, 3000, 400, "Score 3000 in a run"),
        (TypeAchievement.ThreeStar, 1, 100, "Three stars on a song"),
        (TypeAchievement.ThreeStar, 3, 250, "Three stars on 3 songs"),
        (TypeAchievement.ThreeStar, 6, 600, "Three stars on 6 songs"),
        (TypeAchievement.UnlockSong, 3, 100, "Own 3 songs"),
        (TypeAchievement.UnlockSong, 6, 300, "Own 6 songs"),
        (TypeAchievement.UnlockSong, 12, 800, "Own 12 songs"),
        (TypeAchievement.UnlockSkin, 2, 100, "Own 2 characters"),
        (TypeAchievement.UnlockSkin, 5, 300, "Own 5 characters"),
        (TypeAchievement.UnlockSkin, 10, 800, "Own 10 characters"),
        (TypeAchievement.UnlockBouy, 2, 100, "Own 2 swim rings"),
        (TypeAchievement.UnlockBouy, 5, 300, "Own 5 swim rings"),
        (TypeAchievement.UnlockBouy, 8, 700, "Own 8 swim rings"),
        (TypeAchievement.Replay, 3, 50, "Replay 3 times"),
        (TypeAchievement.Replay, 10, 150, "Replay 10 times"),
        (TypeAchievement.Replay, 25, 400, "Replay 25 times"),
        (TypeAchievement.Revive, 1, 50, "Revive once"),
        (TypeAchievement.Revive, 5, 150, "Revive 5 times"),
        (TypeAchievement.Revive, 15, 400, "Revive 15 times"),
    ];

    public static AchievementData Build()
    {
        var data = new AchievementData();
        for (int i = 0; i < Goals.Length; i++)
        {
            var g = Goals[i];
            data.achievements.Add(new AchievementInfo
            {
                id = i,
                achievementName = g.Name,
                type = g.Type,
                target = g.Target,
                coinsReward = g.Reward,
                typeSprite = UiSprites.Icon(IconOf(g.Type)),
            });
        }
        return data;
    }

    /// <summary>
    /// Revive has no arm of its own and gets the heart through the default, as would any type added
    /// to the enum without an arm here.
    /// </summary>
    private static UiIcon IconOf(TypeAchievement type) => type switch
    {
        TypeAchievement.Score => UiIcon.Trophy,
        TypeAchievement.ThreeStar => UiIcon.Star,
        TypeAchievement.UnlockSong => UiIcon.Music,
        TypeAchievement.UnlockSkin => UiIcon.Person,
        TypeAchievement.UnlockBouy => UiIcon.Buoy,
        TypeAchievement.Replay => UiIcon.Replay,
        _ => UiIcon.Heart,
    };
}
