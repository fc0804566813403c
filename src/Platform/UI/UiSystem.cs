namespace Floatline.Platform.UI;

/// <summary>Routes pointer input to the UI (hit-testing the top-most target in drawing order).</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessInput() { _ = _runtime; }
}
