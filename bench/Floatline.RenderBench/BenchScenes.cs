using Floatline.Content;
using Floatline.Platform;

namespace Floatline.RenderBench;

/// <summary>The scenes the bench draws: its own test scene, or the game's menu or play scene after a few seconds of play.</summary>
internal static class BenchScenes
{
    public static void Build(Runtime runtime, string name, int boxes)
    {
        if (name == "test")
        {
            TestScene.Build(runtime, boxes);
            TestUi.Build();
            return;
        }
        GameContent.Install(runtime);
        int index = name switch
        {
            "menu" => 1,
            "play" => 2,
            _ => throw new ArgumentException($"unknown scene '{name}' (test, menu, play)"),
        };
        runtime.Scenes.LoadImmediately(index);
        runtime.Advance(3f);
    }
}
