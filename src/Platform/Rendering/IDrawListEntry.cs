namespace Floatline.Platform.Rendering;

/// <summary>A component's place in a <see cref="SceneDrawList"/> list; −1 while it is not there.</summary>
internal interface IDrawListEntry
{
    int DrawSlot { get; set; }
}
