/*
 * Numbers text positions 0 to 8, row by row from UpperLeft.
 */
namespace Trailbook.Engine.Rendering;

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
