using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Cameras;

namespace Floatline.Content.UI.Run;

/// <summary>
/// The view shown with the revive offer: each time it is switched on it moves in front of the stopped
/// rider and looks back at it, so the player sees who they are saving.
/// </summary>
public sealed class ReviveCamera : Component
{
    public float distance = 3.6f;
    public float height = 1.9f;

    protected override void OnEnable()
    {
        var rider = Game.Player.Player.instance;
        if (rider is null || rider.IsDestroyed) return;
        var t = rider.Transform;
        var position = t.Position + t.Forward * distance + t.Up * height;
        var look = t.Position + t.Up * 0.6f - position;
        Transform.SetPositionAndRotation(position, MathUtil.LookRotation(look, t.Up));
    }

    // The rider is put back behind where it was stopped and this view faces it from in front: back to the
    // chase view in a cut, since a blend would turn round through the sky.
    protected override void OnDisable() => Runtime.Cameras.CutToNext();

    /// <summary>A switched-off camera object with this view, for the play scene.</summary>
    public static SceneObject Build()
    {
        var obj = new SceneObject("SaveMeCamera");
        obj.SetActive(false);
        obj.AddComponent<ReviveCamera>();
        var cam = obj.AddComponent<StagedCamera>();
        cam.Priority = 50;
        cam.FieldOfView = 55;
        // A cut: this view faces the rider from in front, and a blend from the chase view behind would
        // swing through the side and the sky on the way round.
        cam.BlendIn = CameraBlend.Cut;
        return obj;
    }
}
