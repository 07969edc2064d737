namespace Trailbook.Engine.Rendering;

/// <summary>The full-width band of a screen between a header and a bottom bar, as a camera rect.</summary>
public static class ViewportBand
{
    /// <summary>
    /// The camera rect (fractions from the bottom-left) from under the header's bottom edge to above the
    /// bottom bar's top edge; a missing bar leaves its screen edge free. Bars that leave no band at all
    /// (a window too short for both) give the whole screen: a view hidden behind the bars beats no view.
    /// </summary>
    /// <param name="header">The header's rectangle in screen pixels from the bottom-left, if there is one.</param>
    /// <param name="bottomBar">The bottom bar's rectangle in the same pixels, if there is one.</param>
    public static RectF Between(int screenWidth, int screenHeight, RectF? header, RectF? bottomBar)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return new RectF(0, 0, 1, 1);
        }
        var top = Math.Clamp(header?.Y ?? screenHeight, 0, screenHeight);
        var bottom = Math.Clamp(bottomBar?.YMax ?? 0, 0, screenHeight);
        if (top - bottom < 1)
        {
            return new RectF(0, 0, 1, 1);
        }
        return new RectF(0, bottom / screenHeight, 1, (top - bottom) / screenHeight);
    }
}
