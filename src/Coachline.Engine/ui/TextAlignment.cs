namespace Coachline.Engine;

/// <summary>Where text sits in its rectangle: rows upper/middle/lower, columns left/center/right.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
