using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// The play scene's start-up: puts the persistent interface and audio on this scene's fresh event bus
/// and hands the interface the scene objects it needs.
/// </summary>
public class Initialization : Component
{
    public SceneObject? saveMeCamera;
    public SceneObject? swimmingPool;

    protected override void Awake()
    {
        var ui = UIController.Instance;
        ui?.Register();
        AudioManager.Instance?.Register();
        if (ui is null) return;
        ui.saveMeCamera = saveMeCamera;
        ui.swimmingPool = swimmingPool;
    }
}
