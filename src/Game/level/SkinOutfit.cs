using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Level;

/// <summary>One skin of the rider; <see cref="id"/> equals its position in every list of skins.</summary>
public sealed class SkinOutfit
{
    public int id;
    public int price;
    public Sprite? skinSprite;
    /// <summary>The character model put on the rider and on clones.</summary>
    public SceneObject? prefab;
    public TypeOpen typeOpen;
    public bool isBought;
}
