using System.Numerics;
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// A printed sheet on the desk: its image (8-bit grey, BGR or BGRA, any resolution), printed size in metres, the desk point under its centre
/// (world x and z) and a turn about the desk's up axis. With no turn the sheet's top edge faces +z.
/// </summary>
public sealed record PagePlacement(string Name, Mat Image, float WidthMetres, float HeightMetres, Vector2 Centre, float YawDegrees = 0)
{
    public Vector3 WorldCentre => new(Centre.X, 0, Centre.Y);
}
