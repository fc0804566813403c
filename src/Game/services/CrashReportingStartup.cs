using Floatline.Platform;
using Floatline.Platform.Services.Analytics;

namespace Floatline.Game.Services;

/// <summary>
/// Starts the analytics and crash-reporting service: on its first frame it has the service check its
/// dependencies in the background, and once the check is done it starts the service, or logs an error
/// naming the status when something is missing.
/// </summary>
public class CrashReportingStartup : Component
{
    private Task<AnalyticsDependencyStatus>? _check;

    /// <summary>The dependency check still running, if any.</summary>
    internal Task<AnalyticsDependencyStatus>? PendingCheck => _check;

    protected override void Start()
    {
        _check = Runtime.Analytics().CheckDependenciesAsync();
        Runtime.Work.Track(_check);
    }

    protected override void Update()
    {
        if (_check is null || !_check.IsCompleted) return;
        var check = _check;
        _check = null;
        Enabled = false;
        if (check.IsCompletedSuccessfully && check.Result == AnalyticsDependencyStatus.Available)
            Runtime.Analytics().Start();
        else if (check.IsCompletedSuccessfully)
            Runtime.Log.Error("Could not resolve all analytics dependencies: " + check.Result);
        else
            Runtime.Log.Error("Could not resolve all analytics dependencies: " + (check.Exception?.GetBaseException().Message ?? "the check was cancelled"));
    }
}
