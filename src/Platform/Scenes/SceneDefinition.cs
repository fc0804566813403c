namespace Floatline.Platform.Scenes;

/// <summary>
/// One scene of the game's list: its index, its name, the builder that creates its objects, and optional
/// preparation work that a background load waits for.
/// </summary>
public sealed record SceneDefinition(int Index, string Name, Action<Runtime> Build, Func<Runtime, IScenePreparation?>? Prepare = null);
