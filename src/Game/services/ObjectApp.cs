using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Game.Services;

/// <summary>
/// One entry of the more-apps list: logo, name, description, decorations that cycle through five
/// variants by the app's position, and an install button that opens the app's store page.
/// </summary>
public class ObjectApp : Component
{
    public Image? logo;
    public Text? txtName, txtDes;
    public Text? txtReview, txtReview1;
    public Button? btnInstall;
    public SceneObject? adsAndroid;
    public Image? BG, review, review1;
    public int ID;
    public string Url = "";
    public List<Sprite> listBG = new(), listReview = new(), listReview1 = new();

    protected override void Start()
    {
        adsAndroid?.SetActive(true);
        btnInstall?.AddClickListener(ClickInstall);
    }

    public void LoadData(string name, string description, string url, int id)
    {
        if (txtName is not null) txtName.Value = name;
        if (txtDes is not null) txtDes.Value = description;
        ID = id;
        Url = url;
    }

    public void ChangeSprite()
    {
        int k = ((ID % 5) + 5) % 5;
        Decorate(BG, listBG, k);
        Decorate(review, listReview, k);
        Decorate(review1, listReview1, k);
    }

    /// <summary>Opens the entry's store page; a link without a valid app identifier opens nothing.</summary>
    public void ClickInstall()
    {
        var page = AppStoreLink.PageFor(Url);
        if (page is null)
        {
            Runtime.Log.Warning("[Game_MoreApp] no store page for this entry's link");
            return;
        }
        Runtime.App.OpenUrl(page);
    }

    private static void Decorate(Image? image, List<Sprite> variants, int k)
    {
        if (image is not null && k < variants.Count) image.OverrideSprite = variants[k];
    }
}
