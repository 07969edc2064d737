namespace Trailbook.Colouring;

/// <summary>The render texture for a region: its longer side the resolution, the other in the region's proportion, truncated.</summary>
public static class RenderTextureSize
{
    public static (int Width, int Height) For(float scaleX, float scaleZ, int resolution) =>
        scaleX >= scaleZ
            ? (resolution, Math.Max(1, (int)(scaleZ * resolution / scaleX)))
            : (Math.Max(1, (int)(scaleX * resolution / scaleZ)), resolution);
}
