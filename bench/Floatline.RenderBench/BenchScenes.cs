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
        if (name is not ("menu" or "play"))
            throw new ArgumentException($"unknown scene '{name}' (test, menu, play)");
        GameContent.Install(runtime);
        runtime.Scenes.LoadImmediately((int)SceneIndex.Menu);
        // The interface shows its menu on its first frame; a run can only be asked for after it.
        runtime.Tick(0f);
        if (name == "play") StartRun(runtime);
        // A run rides a couple of seconds in (nobody steers, so it must stop before the first obstacle it meets).
        runtime.Advance(name == "play" ? 2f : 4f);
        int renderers = 0, triangles = 0;
        foreach (var c in runtime.AllComponents)
            if (c is Platform.Rendering.MeshRenderer { Mesh: { } m } r && r.IsActiveAndEnabled) { renderers++; triangles += m.TriangleCount; }
        if (name == "play" && GameManager.Instance is not { gameState: GameState.Playing })
            throw new InvalidOperationException($"the run did not start (state {GameManager.Instance?.gameState}, scene {runtime.Scenes.ActiveName})");
        Console.Error.WriteLine($"{name}: scene '{runtime.Scenes.ActiveName}', {runtime.AllComponents.Count} components, {renderers} active mesh renderers, {triangles} triangles, camera {runtime.Cameras.Output}");
    }

    /// <summary>
    /// Asks for a run of the first song and ticks (waiting on the wall clock for the song's music, which is
    /// made off the main thread in a window) until the track waits for the tap, then taps to play.
    /// </summary>
    private static void StartRun(Runtime runtime)
    {
        UIController.Instance!.Play(MapData.Instance!.maps[0]);
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager.Instance is not { gameState: GameState.ReadyPlay } || runtime.Scenes.ActiveName != "Play")
        {
            if (limit.Elapsed.TotalSeconds > 60) throw new InvalidOperationException($"the run did not get ready (scene '{runtime.Scenes.ActiveName}')");
            runtime.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        runtime.Advance(0.5f);
        EventDispatcher.Instance.PostEvent(EventID.OnPlayerStart);
    }
}
