using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

public class InterfaceTapTests
{
    private static Vector2 Centre(SceneObject obj)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        obj.GetComponent<RectTransform>()!.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }

    private static SceneObject Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var child in t.Children)
        {
            var f = Find(child, name);
            if (f is not null) return f;
        }
        return null!;
    }

    [Fact]
    public void TappingTheReviveButtonAsksForAVideo()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        new SceneObject("gm").AddComponent<GameManager>();
        InterfaceRoot.Ensure(rt);
        rt.Tick(1 / 60f);
        var ui = UIController.Instance!;
        ui.OnPlayerHit();
        rt.Tick(1 / 60f);
        var at = Centre(Find(ui.Transform, "ReviveButton"));
        var hit = rt.Ui.HitTest(at);
        Assert.Equal("ReviveButton", hit?.SceneObject.Name);
        rt.Input.SetPointer(true, at);
        rt.Tick(1 / 60f);
        rt.Input.SetPointer(false, at);
        rt.Tick(1 / 60f);
        Assert.Equal(1, rt.Store.GetInt("TypeAds"));
    }
}
