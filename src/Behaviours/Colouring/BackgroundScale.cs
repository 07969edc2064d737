namespace Trailbook.Colouring;

/// <summary>
/// How far the video background overhangs the view: a plane centred on the view whose far edge
/// lies at viewport coordinate <c>max</c> shows 2·max − 1 view widths of video, so a viewport
/// coordinate maps to video coordinate 0.5 + (x − 0.5) · K with K = 1 / (2·max − 1).
/// </summary>
public static class BackgroundScale
{
    /// <summary>The scale for one axis; null when the plane does not reach past the view's centre, where no finite scale exists.</summary>
    public static float? FromFarEdge(float max) => max > 0.5f ? 1f / ((max - 1f) * 2f + 1f) : null;

    /// <summary>A viewport coordinate as a video texture coordinate.</summary>
    public static float ToVideo(float viewport, float scale) => 0.5f + (viewport - 0.5f) * scale;
}
