using Trailbook.Engine;

namespace Trailbook.Content;

/// <summary>
/// The versions the menu's catalogue reads announce, and those the visitor put off with Later. Both hold for the run,
/// across menu visits (a put-off version is not offered again in this run), so they belong to the world rather than to
/// one visit's scene: a service of the world, made on first use, and a new world starts with none.
/// </summary>
public sealed class BookUpdates
{
    private readonly Dictionary<string, int> _announced = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _declined = new(StringComparer.Ordinal);

    /// <summary>Raised on the main thread each time a catalogue has been read.</summary>
    public event Action? Read;

    public static BookUpdates Of(World world)
    {
        if (world.GetService<BookUpdates>() is { } known)
        {
            return known;
        }
        var made = new BookUpdates();
        world.AddService(made);
        return made;
    }

    /// <summary>The version the last catalogue read announces for the product, or null when none was read or it is not listed.</summary>
    public int? AnnouncedVersion(string product) => _announced.TryGetValue(product, out var version) ? version : null;

    /// <summary>The announced version when it is newer than <paramref name="onDevice"/>, else null.</summary>
    public int? NewerThan(string product, int onDevice) => AnnouncedVersion(product) is { } announced && announced > onDevice ? announced : null;

    /// <summary>Whether to offer the product's announced version: newer than the device's, and not declined in this run.</summary>
    public bool ShouldOffer(string product, int onDevice) =>
        NewerThan(product, onDevice) is { } announced && !(_declined.TryGetValue(product, out var declined) && declined >= announced);

    /// <summary>The visitor keeps the book on the device: its announced version is not offered again in this run.</summary>
    public void Decline(string product)
    {
        if (AnnouncedVersion(product) is { } announced)
        {
            _declined[product] = announced;
        }
    }

    /// <summary>Keeps the versions a catalogue read announces, in place of those of the read before.</summary>
    public void Announce(IEnumerable<(string Product, int Version)> versions)
    {
        _announced.Clear();
        foreach (var (product, version) in versions)
        {
            _announced[product] = version;
        }
        Read?.Invoke();
    }
}
