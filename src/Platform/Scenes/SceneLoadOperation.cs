using Floatline.Platform.Routines;

namespace Floatline.Platform.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises from 0 to 0.9 with the preparation work; at 0.9
/// only activation remains, which happens at the end of a later frame, after which <see cref="IsDone"/> holds.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(SceneDefinition scene, IScenePreparation? preparation)
    {
        Scene = scene;
        Preparation = preparation;
    }

    public SceneDefinition Scene { get; }
    internal IScenePreparation? Preparation { get; }
    internal long ReadyFrame { get; set; } = -1;

    /// <summary>0..0.9 while preparing (read live), 1 once the scene is active.</summary>
    public float Progress => IsDone ? 1f : 0.9f * Math.Clamp(Preparation?.Progress ?? 1f, 0f, 1f);

    public bool IsDone { get; internal set; }

    bool IWaitable.IsComplete => IsDone;
}
