namespace Floatline.Platform.Cameras;

/// <summary>Mixes the virtual cameras into the one view the renderer uses.</summary>
public sealed class CameraDirector
{
    private readonly Runtime _runtime;

    internal CameraDirector(Runtime runtime) => _runtime = runtime;

    public CameraPose Output { get; set; } = CameraPose.Default;

    internal void Update() { _ = _runtime; }
}
