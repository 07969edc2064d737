using System.Globalization;
using Trailbook.Engine.Objects;

namespace Trailbook.Content;

/// <summary>
/// Hands the versions of the catalogue the menu reads in the background (<see cref="MenuCatalogue"/>) to the run's
/// <see cref="BookUpdates"/>, so a book already on the device still opens at once, offline first, and a newer version
/// the catalogue announces can be offered. Every menu visit reads them again.
/// </summary>
public sealed class UpdateCheck : Behaviour
{
    private MenuCatalogue? _catalogue;

    protected override void Start()
    {
        _catalogue = MenuCatalogue.Of(World);
        _catalogue.Follow(Take);
    }

    protected override void OnDestroy() => _catalogue?.Unfollow(Take);

    private void Take()
    {
        if (_catalogue?.Catalogue is not { } document)
        {
            return;
        }
        var versions = new List<(string, int)>();
        foreach (var entry in CatalogueProducts.Counting(document))
        {
            if (int.TryParse(entry.Element["Version"]?.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            {
                versions.Add((entry.Product, version));
            }
        }
        BookUpdates.Of(World).Announce(versions);
    }
}
