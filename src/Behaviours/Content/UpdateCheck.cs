using System.Globalization;
using System.Xml;
using Trailbook.Engine.Objects;

namespace Trailbook.Content;

/// <summary>
/// Keeps the versions of the catalogue the menu reads in the background (<see cref="MenuCatalogue"/>), so a book
/// already on the device still opens at once, offline first, and a newer version the catalogue announces can be
/// offered. The versions read stay for the process; every menu visit reads them again.
/// </summary>
public sealed class UpdateCheck : Behaviour
{
    private static readonly Dictionary<string, int> s_announced = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_declined = new(StringComparer.Ordinal);

    /// <summary>Raised on the main thread each time a catalogue has been read.</summary>
    public static event Action? Read;

    /// <summary>The version the last catalogue read announces for the product, or null when none was read or it is not listed.</summary>
    public static int? AnnouncedVersion(string product) => s_announced.TryGetValue(product, out var version) ? version : null;

    /// <summary>The announced version when it is newer than <paramref name="onDevice"/>, else null.</summary>
    public static int? NewerThan(string product, int onDevice) => AnnouncedVersion(product) is { } announced && announced > onDevice ? announced : null;

    /// <summary>Whether to offer the product's announced version: newer than the device's, and not declined in this run.</summary>
    public static bool ShouldOffer(string product, int onDevice) =>
        NewerThan(product, onDevice) is { } announced && !(s_declined.TryGetValue(product, out var declined) && declined >= announced);

    /// <summary>The visitor keeps the book on the device: its announced version is not offered again in this run.</summary>
    public static void Decline(string product)
    {
        if (AnnouncedVersion(product) is { } announced)
        {
            s_declined[product] = announced;
        }
    }

    /// <summary>Forgets what was read and declined, for a new process in tests.</summary>
    public static void Forget()
    {
        s_announced.Clear();
        s_declined.Clear();
        Read = null;
    }

    private MenuCatalogue? _catalogue;

    protected override void Start()
    {
        _catalogue = MenuCatalogue.Of(World);
        _catalogue.Follow(Take);
    }

    protected override void OnDestroy() => _catalogue?.Unfollow(Take);

    /// <summary>Keeps the versions of the catalogue the menu read.</summary>
    private void Take()
    {
        if (_catalogue?.Catalogue is not { } document)
        {
            return;
        }
        var entries = document.SelectNodes("DataCollection/ButtonsData")?.Cast<XmlNode>().SelectMany(g => g.ChildNodes.OfType<XmlElement>()) ?? [];
        s_announced.Clear();
        foreach (var entry in entries.Where(e => e.Attributes.Count > 0))
        {
            if (int.TryParse(entry["Version"]?.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            {
                // Of two entries for one product the later one counts, as it does for the catalogue reader.
                s_announced[entry.Attributes[0].Value] = version;
            }
        }
        Read?.Invoke();
    }
}
