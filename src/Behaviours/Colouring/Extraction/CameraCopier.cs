using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>Makes one camera see exactly what another would.</summary>
public static class CameraCopier
{
    /// <summary>camera2 takes camera1's world position and rotation, then every camera setting.</summary>
    public static void CopyCamera(Camera camera1, Camera camera2)
    {
        camera2.Transform.Position = camera1.Transform.Position;
        camera2.Transform.Rotation = camera1.Transform.Rotation;
        camera2.CopyFrom(camera1);
    }
}
