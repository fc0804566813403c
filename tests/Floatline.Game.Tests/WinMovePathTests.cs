/*
 * Checks that WinMovePath carries its object through its points in timeMove seconds and posts
 * OnPlayerWin at the end when isPlayer is set. A listener counts the posts while simulated time
 * runs to just before and just after the end.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Tweening;

namespace Floatline.Game.Tests;

public class WinMovePathTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyTheCharactersPathAnnouncesTheWinWhenItEnds(bool isPlayer, int wins)
    {
        using var rt = TestWorld.Create();
        int posted = 0;
        EventDispatcher.Instance.RegisterListener(EventID.OnPlayerWin, _ => posted++);
        var pool = new SceneObject("Pool");
        var path = new SceneObject("Character").AddComponent<WinMovePath>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, -0.5f, 3), new Vector3(0, -1, 6) })
            path.points.Add(new SceneObject("Point", pool.Transform) { Transform = { LocalPosition = p } }.Transform);
        path.timeMove = 1.5f;
        path.easeMove = Ease.OutQuad;
        path.isPlayer = isPlayer;
        // Starting far from the path proves that MoveFollowPath puts the object on the first point
        // at once, before time passes.
        path.Transform.Position = new Vector3(9, 9, 9);

        path.MoveFollowPath();
        Assert.Equal(Vector3.Zero, path.Transform.Position);
        rt.Advance(1.4f);
        Assert.Equal(0, posted);
        // 1.4 + 0.2 = 1.6 s, just past the 1.5 s move.
        rt.Advance(0.2f);
        Assert.Equal(wins, posted);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 6), path.Transform.Position) < 1e-3f);
    }
}
