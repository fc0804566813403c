namespace Floatline.Platform.Services.Ads;

/// <summary>Where an ad object is in its life: created → loading → loaded (or failed) → showing → used.</summary>
public enum AdLoadState { Created, Loading, Loaded, FailedToLoad, Showing, Used }
