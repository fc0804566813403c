using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings' rows for the player's own music: "reduced motion", and the music folders added so far,
/// each with a button that removes it (its songs leave the list at the next scan). Folders are added by
/// dropping them on the window.
/// </summary>
public static class MusicFolderRows
{
    public const float FolderHeight = 120;

    public static void Add(SettingsRows rows, Runtime runtime)
    {
        var progress = Game.Core.Progress.Of(runtime);
        string OnOff() => progress.ReducedMotion ? "ON" : "OFF";
        rows.Choice("REDUCED MOTION", UiIcon.Gear, OnOff(), () =>
        {
            progress.ReducedMotion = !progress.ReducedMotion;
            return OnOff();
        });

        if (!runtime.Resources.Contains(OwnMusicLibrary.Resource) || runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource) is not { } library) return;
        var head = rows.Row("MusicFolders", FolderHeight).Transform;
        Label("MusicFoldersLabel", head, "MUSIC FOLDERS", 48, Palette.Ink, MenuKit.Left, Vector2.Zero, new Vector2(400, 70), TextAlignment.MiddleLeft);
        Label("MusicFoldersHint", head, "drop a folder on the window to add it", 30, Palette.InkSoft, MenuKit.Right, Vector2.Zero, new Vector2(300, 90), TextAlignment.MiddleRight, bold: false).Wrap = true;
        int i = 0;
        foreach (var folder in library.SettingsFolders)
        {
            var t = rows.Row("MusicFolder" + i++, FolderHeight).Transform;
            var path = Label("Path", t, folder, 34, Palette.InkSoft, MenuKit.Left, Vector2.Zero, new Vector2(460, 90), TextAlignment.MiddleLeft, bold: false);
            path.Wrap = false;
            Button? remove = null;
            remove = Button("Remove", t, MenuKit.Right, Vector2.Zero, new Vector2(220, 90), Palette.Coral, () =>
            {
                library.RemoveFolder(folder);
                library.StartScan();
                path.Value = "removed: " + folder;
                remove!.SceneObject.SetActive(false);
            }, "REMOVE", fontSize: 40);
        }
    }
}
