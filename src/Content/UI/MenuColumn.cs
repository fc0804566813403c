using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>
/// Fits the menu's song list to the window's shape every frame: a centred column no wider than
/// <see cref="MaxWidth"/> on wide windows, starting <see cref="TopInset"/> below the top edge so rows
/// never slide under the coin counter and the gear, and a header that grows with a taller window so
/// the character on its podium stays framed between the title and the first row.
/// </summary>
public sealed class MenuColumn : Component
{
    /// <summary>The widest the list gets, in canvas units: a row reads as one line, not a far-apart pair.</summary>
    public const float MaxWidth = 1240f;

    /// <summary>The top bar's height: the list is clipped below it.</summary>
    public const float TopInset = 190f;

    /// <summary>Height of the header at the reference window shape (1080 × 1920).</summary>
    public const float BaseHeader = SongList.SongListBuilder.HeaderHeight - TopInset;

    /// <summary>The share of extra window height the header takes, so the stage keeps its place on screen.</summary>
    public const float HeaderGrowth = 0.5f;

    public RectTransform? column;
    public SongController? songs;

    /// <summary>Header height for a canvas <paramref name="canvasHeight"/> units tall.</summary>
    public static float HeaderFor(float canvasHeight) => BaseHeader + MathF.Max(0, canvasHeight - 1920f) * HeaderGrowth;

    protected override void Update()
    {
        if (column?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent) return;
        var size = parent.Size;
        float spare = MathF.Max(0, size.X - MaxWidth) / 2;
        column.OffsetMin = new Vector2(spare, 0);
        column.OffsetMax = new Vector2(-spare, -TopInset);

        if (songs is not { content: { } content, topPanel: { } top }) return;
        float header = HeaderFor(size.Y);
        if (top.GetComponent<RectTransform>() is { } topRect) topRect.SizeDelta = new Vector2(0, header);
        // Every entry the list holds: the catalogue, and the "MY MUSIC" slot with the player's songs after it.
        int n = songs.Entries.Count;
        content.SizeDelta = new Vector2(0, header + SongController.BottomPanelBaseHeight + SongController.RowPitch * n);
    }
}
