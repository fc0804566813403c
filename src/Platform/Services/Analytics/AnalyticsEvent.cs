namespace Floatline.Platform.Services.Analytics;

/// <summary>One logged event: when (UTC) and its name.</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Name);
