using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings' rows for the player's own music: "reduced motion", and the music folders: "ADD FOLDER"
/// (the folder browser), and the folders added so far, each with a button that removes it (its songs leave
/// the list at the next scan). Folders dropped on the window join them too.
/// </summary>
public static class MusicFolderRows
{
    public const float HeadHeight = 120, HintHeight = 60, FolderHeight = 120;

    public static void Add(SettingsRows rows, UIController ui)
    {
        var progress = Game.Core.Progress.Of(ui.Runtime);
        string OnOff() => progress.ReducedMotion ? "ON" : "OFF";
        rows.Choice("REDUCED MOTION", UiIcon.Gear, OnOff(), () =>
        {
            progress.ReducedMotion = !progress.ReducedMotion;
            return OnOff();
        });

        if (!ui.Runtime.Resources.Contains(OwnMusicLibrary.Resource) || ui.Runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource) is not { } library) return;
        var section = rows.Row("MusicFolders", HeadHeight + HintHeight);
        var list = section.SceneObject.AddComponent<MusicFolderList>();
        (list.rows, list.section, list.library, list.ui) = (rows, section, library, ui);
        list.Build();
    }
}

/// <summary>
/// The music folders' part of the settings list, built again from the saved folders when the settings open
/// after they changed (a folder dropped on the window) and when the folder browser adds one.
/// </summary>
public sealed class MusicFolderList : Component
{
    public SettingsRows? rows;
    public RectTransform? section;
    public OwnMusicLibrary? library;
    public UIController? ui;
    private string[] _shown = [];
    private bool _listening;

    protected override void OnEnable()
    {
        Listen();
        if (library is not null && !library.SettingsFolders.SequenceEqual(_shown)) Build();
    }

    // The browser is built after the settings, so the section finds it once the settings first show.
    private void Listen()
    {
        if (_listening || ui?.folderBrowser is not { } browser) return;
        browser.Added += _ =>
        {
            Build();
            // The new folder's row is the list's last: scroll it into view.
            if (rows is not null) rows.Scroll.VerticalNormalizedPosition = 0;
        };
        _listening = true;
    }

    /// <summary>Makes the section's rows: the head with "ADD FOLDER", a hint, one row per saved folder.</summary>
    public void Build()
    {
        if (section is null || library is null || rows is null || ui is null) return;
        foreach (var child in section.Transform.Children.ToArray()) child.SceneObject.Destroy();
        var t = section.Transform;
        var head = Band("Head", t, MusicFolderRows.HeadHeight, 0);
        Label("MusicFoldersLabel", head, "MUSIC FOLDERS", 48, Palette.Ink, MenuKit.Left, Vector2.Zero, new Vector2(360, 70), TextAlignment.MiddleLeft);
        Button("MusicFoldersAdd", head, MenuKit.Right, Vector2.Zero, new Vector2(340, 90), Palette.Aqua, ui.OpenFolderBrowser, "ADD FOLDER", UiIcon.Folder, fontSize: 40);
        var hint = Band("Hint", t, MusicFolderRows.HintHeight, MusicFolderRows.HeadHeight);
        Label("MusicFoldersHint", hint, "or drop a folder on the window", 36, Palette.InkSoft, MenuKit.Left, Vector2.Zero, new Vector2(620, 56), TextAlignment.MiddleLeft, bold: false);

        _shown = library.SettingsFolders.ToArray();
        float y = MusicFolderRows.HeadHeight + MusicFolderRows.HintHeight;
        for (int i = 0; i < _shown.Length; i++, y += MusicFolderRows.FolderHeight)
        {
            string folder = _shown[i];
            var row = Band("MusicFolder" + i, t, MusicFolderRows.FolderHeight, y);
            var path = Label("Path", row, FolderBrowser.Shown(folder), 34, Palette.InkSoft, MenuKit.Left, Vector2.Zero, new Vector2(460, 90), TextAlignment.MiddleLeft, bold: false);
            (path.Wrap, path.ShrinkToFit, path.Ellipsis, path.EllipsisAtStart) = (false, false, true, true);
            Button? remove = null;
            remove = Button("Remove", row, MenuKit.Right, Vector2.Zero, new Vector2(220, 90), Palette.Coral, () =>
            {
                library.RemoveFolder(folder);
                library.StartScan();
                path.Value = "removed: " + FolderBrowser.Shown(folder);
                remove!.SceneObject.SetActive(false);
            }, "REMOVE", fontSize: 40);
        }
        rows.Resize(section, y);
    }

    // A band across the section at <paramref name="top"/> units below its top edge.
    private static Transform Band(string name, Transform parent, float height, float top) =>
        MenuKit.Band(name, parent, top: true, height: height, offset: top).Transform;
}
