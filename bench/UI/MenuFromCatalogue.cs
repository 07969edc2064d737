using Trailbook.Engine.Hosting;
using Trailbook.Navigation;

namespace Trailbook.Bench.UI;

/// <summary>
/// Milliseconds for the menu to list a catalogue of 100 books: the catalogue parsed, a product card made for each book
/// and the list laid out, then the frame that shows it (headless). The covers fill in over the following frames.
/// </summary>
public sealed class MenuFromCatalogue : IBenchmark
{
    public string Name => "menu_from_catalogue_100_books_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost();
        CatalogueMenu.Open(host.World, null);
        host.Step(2);
        var shelf = host.World.FindObjectOfType<BookShelf>()!;
        var catalogue = CatalogueMenu.Catalogue(CatalogueMenu.Books);
        return Bench.Measure.MedianMilliseconds(() =>
        {
            shelf.Show(catalogue, "the bench's catalogue");
            host.Step();
        }, warmups: 5, runs: 31);
    }
}
