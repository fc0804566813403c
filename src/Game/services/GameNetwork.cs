using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;

namespace Floatline.Game.Services;

/// <summary>
/// A reachability probe: <see cref="CheckInternet"/> fetches <see cref="linkTest"/> once and records
/// whether it answered. The game's own flows do not consult it; the more-apps panel goes by its own fetch.
/// </summary>
public class GameNetwork : SingletonBind<GameNetwork>
{
    public static bool isConnected
    {
        get => Runtime.Current.Statics.Get<object>(typeof(GameNetwork), nameof(isConnected)) is true;
        set => Runtime.Current.Statics.Set(typeof(GameNetwork), value, nameof(isConnected));
    }

    public static string linkTest
    {
        get => Runtime.Current.Statics.Get<string>(typeof(GameNetwork), nameof(linkTest)) ?? "https://example.com/";
        set => Runtime.Current.Statics.Set(typeof(GameNetwork), value, nameof(linkTest));
    }

    public void CheckInternet()
    {
        if (isConnected) return;
        StartRoutine(Probe());
    }

    private IEnumerator Probe()
    {
        var request = Runtime.Web().Get(linkTest);
        yield return request;
        isConnected = request.Succeeded;
    }
}
