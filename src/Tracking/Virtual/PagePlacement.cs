using System.Numerics;
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// A printed sheet on the desk: its image (8-bit grey, BGR or BGRA, any resolution), printed size in metres, the desk point under its centre
/// (world x and z) and a turn about the desk's up axis. With no turn the sheet's top edge faces +z. An image its owner
/// keeps alive and unchanged for as long as the desk lies (<see cref="ImageKept"/>: a cache of printed page art) is
/// drawn from without a copy until the page is painted; any other image is copied.
/// </summary>
public sealed record PagePlacement(string Name, Mat Image, float WidthMetres, float HeightMetres, Vector2 Centre, float YawDegrees = 0, bool ImageKept = false)
{
    public Vector3 WorldCentre => new(Centre.X, 0, Centre.Y);
}
