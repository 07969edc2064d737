using System.Collections;
using System.Globalization;
using System.Xml;
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// Reads the catalogue in the background while the menu is open and the network is up, so a book already on the
/// device still opens at once, offline first, and a newer version the catalogue announces can be offered. The
/// versions read stay for the process; every menu visit reads them again.
/// </summary>
public sealed class UpdateCheck : Behaviour
{
    private const int MaxAttempts = 3;
    private const float RetrySeconds = 5f;
    private const float TimeoutSeconds = 10f;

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

    protected override void Start() => StartRoutine(Check());

    private IEnumerator Check()
    {
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            while (World.Web.Reachability == NetworkReachability.NotReachable)
            {
                yield return new WaitForSeconds(RetrySeconds);
            }
            var url = ContentFiles.ServerUrl(ContentFiles.GlobalUrl(World.Config), myxmlParser.CataloguePath);
            using var request = World.Web.Get(url, TimeSpan.FromSeconds(TimeoutSeconds));
            yield return request;
            var problem = request.Error ?? Take(request.Text);
            if (problem is null)
            {
                Read?.Invoke();
                yield break;
            }
            Log.Info($"update check {url}: {problem}");
            if (request.Failure == WebFailure.Untrusted)
            {
                yield break;
            }
            yield return new WaitForSeconds(RetrySeconds);
        }
    }

    /// <summary>Takes the versions of a catalogue's text; null, or why it cannot be read.</summary>
    private static string? Take(string text)
    {
        XmlDocument document;
        try
        {
            document = CatalogueDocument.Parse(text);
        }
        catch (XmlException e)
        {
            return "not a readable XML document: " + e.Message;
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
        return null;
    }
}
