namespace Floatline.Platform.Physics;

/// <summary>Moves rigid bodies and reports trigger contacts, once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt) { _ = _runtime; _ = dt; }
}
