/*
 * Builds a runtime with the content installed, adds the save and job components, then the
 * interface, and hands tests that runtime with a finger driver on it.
 */
using System.Numerics;
using Floatline.Content.UI;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>The game's whole interface on a 540 × 960 screen, driven by a finger through <see cref="UiDriver"/>.</summary>
internal sealed class InterfaceRig : IDisposable
{
    public InterfaceRig()
    {
        Runtime = new Runtime();
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        GameContent.Install(Runtime);
        new SceneObject("SaveData").AddComponent<SaveData>();
        new SceneObject("MainThreadJobs").AddComponent<MainThreadJobs>();
        InterfaceRoot.Ensure(Runtime);
        // Read only after Ensure, which the non-null assertion relies on.
        Ui = UIController.instance!;
        Driver = new UiDriver(Runtime);
        Runtime.Tick(1 / 60f);
    }

    public Runtime Runtime { get; }
    public UIController Ui { get; }
    public UiDriver Driver { get; }

    /// <summary>
    /// The rig owns the runtime, so tests hold it with using.
    /// </summary>
    public void Dispose() => Runtime.Dispose();
}
