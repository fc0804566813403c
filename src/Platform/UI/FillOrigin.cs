namespace Floatline.Platform.UI;

/// <summary>Where a fill starts: the edge for strips, the direction from the centre for radial fills.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }
