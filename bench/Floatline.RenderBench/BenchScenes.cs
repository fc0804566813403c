using Floatline.Content;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.RenderBench;

/// <summary>The scenes the bench draws: its own test scene, or the game's menu or play scene after a few seconds of play.</summary>
internal static class BenchScenes
{
    public static void Build(Runtime runtime, string name, int boxes, bool bigGround)
    {
        if (name == "test")
        {
            TestScene.Build(runtime, boxes, bigGround);
            TestUi.Build();
            return;
        }
        GameContent.Install(runtime);
        runtime.Scenes.LoadImmediately((int)SceneIndex.Menu);
        if (name == "play")
            UIController.Instance!.Play(MapData.Instance!.maps[0]);
        else if (name != "menu")
            throw new ArgumentException($"unknown scene '{name}' (test, menu, play)");
        runtime.Advance(4f);
        int renderers = 0, triangles = 0;
        foreach (var c in runtime.AllComponents)
            if (c is Platform.Rendering.MeshRenderer { Mesh: { } m } r && r.IsActiveAndEnabled) { renderers++; triangles += m.TriangleCount; }
        Console.Error.WriteLine($"{name}: scene '{runtime.Scenes.ActiveName}', {renderers} active mesh renderers, {triangles} triangles, camera {runtime.Cameras.Output}");
    }
}
