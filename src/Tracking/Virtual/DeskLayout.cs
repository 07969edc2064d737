using System.Numerics;
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>The sheets lying on the virtual desk.</summary>
public sealed class DeskLayout
{
    private readonly List<PagePlacement> _pages = [];

    public IReadOnlyList<PagePlacement> Pages => _pages;

    public DeskLayout Add(PagePlacement page)
    {
        if (_pages.Exists(p => p.Name == page.Name))
        {
            throw new ArgumentException($"page '{page.Name}' is already on the desk");
        }
        _pages.Add(page);
        return this;
    }

    /// <summary>
    /// Lays pages out left to right in rows of <paramref name="perRow"/>, centred on the desk origin,
    /// <paramref name="gapMetres"/> apart, each as wide as given and as tall as its image's aspect says.
    /// </summary>
    public static DeskLayout Grid(IEnumerable<(string Name, Mat Image, float WidthMetres)> pages, int perRow = 4, float gapMetres = 0.03f)
    {
        var list = pages.ToList();
        var cellWidth = list.Count == 0 ? 0 : list.Max(p => p.WidthMetres) + gapMetres;
        var cellHeight = list.Count == 0 ? 0 : list.Max(p => p.WidthMetres * p.Image.Height / p.Image.Width) + gapMetres;
        var rows = (list.Count + perRow - 1) / perRow;
        var columns = Math.Min(perRow, list.Count);
        var layout = new DeskLayout();
        for (var i = 0; i < list.Count; i++)
        {
            var (name, image, width) = list[i];
            var x = (i % perRow - (columns - 1) / 2f) * cellWidth;
            var z = ((rows - 1) / 2f - i / perRow) * cellHeight;
            layout.Add(new PagePlacement(name, image, width, width * image.Height / image.Width, new Vector2(x, z)));
        }
        return layout;
    }
}
