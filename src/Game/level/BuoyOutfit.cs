using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Level;

/// <summary>One swim ring; <see cref="id"/> equals its position in every list of buoys.</summary>
public sealed class BuoyOutfit
{
    public int id;
    public int price;
    public Sprite? buoySprite;
    public SceneObject? prefab;
    public TypeOpen typeOpen;
    public bool isBought;
}
