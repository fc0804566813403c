using System.Diagnostics;

namespace Floatline.Platform.Services.Ads;

/// <summary>The wall clock, as a real ad network sees time.</summary>
public sealed class SystemAdClock : AdClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public override double Now => _watch.Elapsed.TotalSeconds;

    internal override int MillisecondsUntil(double due)
    {
        double ms = Math.Ceiling((due - Now) * 1000.0);
        return (int)Math.Clamp(ms, 1, int.MaxValue);
    }
}
