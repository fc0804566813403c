using Floatline.Game.Core;
using System.Collections;
using Floatline.Game.Audio;
using Floatline.Game.Level;

namespace Floatline.Game.UI;

public partial class UIController
{
    /// <summary>The settings' folder browser ("ADD FOLDER").</summary>
    public FolderBrowser? folderBrowser;

    public void OpenFolderBrowser()
    {
        PlayClick();
        folderBrowser?.Open();
    }

    /// <summary>
    /// Starts a run on one of the player's own songs: the loading panel shows while the file is decoded into
    /// the song cache on a worker (or read back from there), then the run starts as any other. A file that
    /// turns out broken goes to the problems list and the menu stays.
    /// </summary>
    public void PlayOwn(MapInfo map)
    {
        if (map.ownSong is null) return;
        StartRoutine(PrepareOwn(map, map.ownSong));
    }

    private IEnumerator PrepareOwn(MapInfo map, OwnSong own)
    {
        var library = Runtime.Resources.Contains(OwnMusicLibrary.Resource) ? Runtime.Resources.Load<OwnMusicLibrary>(OwnMusicLibrary.Resource) : null;
        if (library is null) yield break;
        Show(loadingPanel, true);
        ShowLoading(0f);
        audioManager?.Stop();
        var task = Task.Factory.StartNew(() => library.Prepare(own), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Headless frames must not depend on how fast this machine decodes.
        if (Runtime.Options.Headless) task.Wait();
        while (!task.IsCompleted) yield return null;
        var clip = task.IsCompletedSuccessfully ? task.Result : null;
        if (clip is null)
        {
            Show(loadingPanel, false);
            Runtime.Log.Warning($"Own song {own.Path} cannot be played: {own.Problem}");
            yield break;
        }
        var catalogue = MapData.Instance?.maps;
        map.audioClip = clip;
        map.analysis = OwnMusicLibrary.CorrectedAnalysis(Runtime.Store, own);
        map.mixer ??= catalogue is { Count: > 0 } ? catalogue[0].mixer : null;
        map.ReadRecords(Progress.Of(Runtime));
        Play(map);
    }
}
