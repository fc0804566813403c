namespace Floatline.Platform.Splines;

/// <summary>Which space a list of control points is given in.</summary>
public enum SplineSpace
{
    /// <summary>The spline object's own space: the points move with the object.</summary>
    Local,
    /// <summary>World space: converted to the object's space when set.</summary>
    World,
}
