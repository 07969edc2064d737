using Trailbook.Navigation;

namespace Trailbook.Bench.UI;

/// <summary>One whole frame of the menu in the window (Xvfb with Mesa on servers) while its list of 100 books scrolls, a wheel step each frame.</summary>
public sealed class MenuScroll : IBenchmark
{
    public string Name => "menu_scroll_100_books_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        BookShelf? shelf = null;
        return WindowedFrames.MedianMilliseconds(
            world => CatalogueMenu.Open(world, CatalogueMenu.Catalogue(CatalogueMenu.Books)),
            (world, frame) =>
            {
                shelf ??= world.FindObjectOfType<BookShelf>();
                // A wheel-like glide down the list and back, 12 px a frame.
                var span = Math.Max(1, (int)shelf!.MaxScroll);
                var step = frame * 12 % (2 * span);
                shelf.ScrollTo(step < span ? step : 2 * span - step);
            });
    }
}
