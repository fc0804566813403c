using Floatline.Platform.Rendering;

namespace Floatline.Platform.Services.DailyRewards;

/// <summary>One day's prize of the calendar: what it is, how much, and its picture.</summary>
public sealed record DailyPrize(string unit, int reward, Sprite? sprite = null);
