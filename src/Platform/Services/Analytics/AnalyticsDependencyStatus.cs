namespace Floatline.Platform.Services.Analytics;

/// <summary>What the analytics service found when it checked what it needs on this machine.</summary>
public enum AnalyticsDependencyStatus
{
    /// <summary>Everything is there: events and crash reports can be written (or kept in memory without a data folder).</summary>
    Available,
    /// <summary>The data folder does not exist and cannot be made.</summary>
    FolderMissing,
    /// <summary>The data folder exists but files cannot be written in it.</summary>
    FolderNotWritable,
}
