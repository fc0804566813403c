using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>
/// A virtual camera built from replaceable stages on its object: a <see cref="CameraBody"/> that places
/// it and a <see cref="CameraAim"/> that turns it. Without a body it stays where its object is; without
/// an aim it keeps its object's rotation.
/// </summary>
public sealed class StagedCamera : VirtualCamera
{
    public CameraBody? Body => GetComponent<CameraBody>();

    public CameraAim? Aim => GetComponent<CameraAim>();

    /// <summary>Puts a new body of type T on the camera, replacing any body it had.</summary>
    public T AddBody<T>() where T : CameraBody, new()
    {
        RemoveBody();
        return SceneObject.AddComponent<T>();
    }

    /// <summary>Puts a new aim of type T on the camera, replacing any aim it had.</summary>
    public T AddAim<T>() where T : CameraAim, new()
    {
        RemoveAim();
        return SceneObject.AddComponent<T>();
    }

    public void RemoveBody()
    {
        for (var body = Body; body is not null; body = Body) body.DestroyComponent();
    }

    public void RemoveAim()
    {
        for (var aim = Aim; aim is not null; aim = Aim) aim.DestroyComponent();
    }

    protected override CameraPose ComputePose(float deltaTime)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var up = Vector3.UnitY;
        var body = Body;
        if (body is { Enabled: true }) body.Place(this, deltaTime, ref position, ref up);
        var aim = Aim;
        if (aim is { Enabled: true }) aim.Turn(this, deltaTime, position, up, ref rotation);
        return Place(position, rotation);
    }
}
