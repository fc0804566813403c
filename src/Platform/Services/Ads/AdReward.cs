namespace Floatline.Platform.Services.Ads;

/// <summary>What the viewer earned by watching a rewarded video to its end.</summary>
public sealed record AdReward(string Type, int Amount);
