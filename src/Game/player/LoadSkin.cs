using System.Collections;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Game.Player;

/// <summary>
/// Sits on every character template: shows the accessories and materials of one skin id (0..14) on the
/// shared body. Any other id leaves the character as it is.
/// </summary>
public class LoadSkin : Component
{
    public Material[] materials = Array.Empty<Material>();
    public MeshRenderer? body;
    public MeshRenderer? gokuHair, narutoHair, kakashiHair, jokerHair, boyHair, girlHair, girlHeadphone, boyHeadphone, tail, shirt;
    public int id;

    public void Load(int i)
    {
        id = i;
        StartRoutine(LoadS());
    }

    /// <summary>Hides every accessory and gives the body the skin's material.</summary>
    public void ResetS()
    {
        Hide(gokuHair);
        Hide(narutoHair);
        Hide(kakashiHair);
        Hide(jokerHair);
        Hide(boyHair);
        Hide(girlHair);
        Hide(girlHeadphone);
        Hide(boyHeadphone);
        Hide(tail);
        Hide(shirt);
        if (body is not null && Material(id) is { } m) body.Material = m;
    }

    private static void Hide(MeshRenderer? accessory) => accessory?.SceneObject.SetActive(false);

    /// <summary>Dresses the character for <see cref="id"/> at once, then waits one frame.</summary>
    public IEnumerator LoadS()
    {
        Dress();
        yield return null;
    }

    /// <summary>Dresses the character for skin <paramref name="i"/> at once.</summary>
    public void Show(int i)
    {
        id = i;
        Dress();
    }

    private void Dress()
    {
        if (id is >= 0 and <= 14)
        {
            ResetS();
            switch (id)
            {
                case 0 or 8: Wear(jokerHair, true); Wear(shirt, true); break;
                case 1: Wear(narutoHair, false); break;
                case 2: Wear(jokerHair, true); break;
                case 3: Wear(gokuHair, false); break;
                case 4 or 12 or 14: Wear(boyHair, true); break;
                case 5 or 7: Wear(girlHair, true); break;
                case 9: Wear(girlHair, true); Wear(tail, true); Wear(girlHeadphone, true); break;
                case 10: Wear(jokerHair, true); Wear(tail, true); Wear(boyHeadphone, true); break;
                case 13: Wear(kakashiHair, false); break;
                // 6 and 11: the bare body.
            }
        }
    }

    private void Wear(MeshRenderer? accessory, bool takesMaterial)
    {
        if (accessory is null) return;
        if (takesMaterial && Material(id) is { } m) accessory.Material = m;
        accessory.SceneObject.SetActive(true);
    }

    private Material? Material(int i) => i >= 0 && i < materials.Length ? materials[i] : null;
}
