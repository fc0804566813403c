using Floatline.Platform.Routines;

namespace Floatline.Platform.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises from 0 to 0.9 with the preparation work; at 0.9
/// only activation remains, which happens at the end of a later frame, after which <see cref="IsDone"/> holds.
/// The preparation's progress is read once at the start of each frame (not live), so every reader in a
/// frame sees the same value and a headless host that waits for the work between frames sees a load take
/// the same frames however long the work took.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    private float _sampled;

    internal SceneLoadOperation(SceneDefinition scene, IScenePreparation? preparation)
    {
        Scene = scene;
        Preparation = preparation;
        if (preparation is null) _sampled = 1f;
    }

    public SceneDefinition Scene { get; }
    internal IScenePreparation? Preparation { get; }
    internal long ReadyFrame { get; set; } = -1;

    /// <summary>0..0.9 while preparing (as read at the start of this frame), 1 once the scene is active.</summary>
    public float Progress => IsDone ? 1f : 0.9f * _sampled;

    public bool IsDone { get; internal set; }

    bool IWaitable.IsComplete => IsDone;

    /// <summary>Reads the preparation's progress for this frame (a preparation that failed throws here, as it did live).</summary>
    internal void Sample()
    {
        if (Preparation is not null) _sampled = Math.Clamp(Preparation.Progress, 0f, 1f);
    }
}
