using System.Collections;
using System.Xml;
using Trailbook.AppFrame;
using Trailbook.Engine;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// The menu's one read of the server's catalogue per visit, shared by everything on the menu that lists or checks
/// books: one request and one parse feed them all. The first to ask makes it in the menu scene, so it goes with the
/// scene and the next visit reads again. It asks only while the network is up, and again a few times when no
/// readable catalogue came back; an untrusted certificate is not asked again.
/// </summary>
public sealed class MenuCatalogue : Behaviour
{
    private const int MaxAttempts = 3;
    private const float RetrySeconds = 5f;

    private bool _asking;
    private bool _answered;

    private event Action? Changed;

    /// <summary>The server's catalogue, once read in this visit.</summary>
    public ParsedCatalogue? Catalogue { get; private set; }

    /// <summary>Why the last request got no answer; <see cref="WebFailure.None"/> before one and after an answer.</summary>
    public WebFailure Failure { get; private set; }

    /// <summary>True while the visit's first request is out.</summary>
    public bool AwaitingFirstAnswer => _asking && !_answered;

    /// <summary>The visit's read, made on the first call.</summary>
    public static MenuCatalogue Of(World world) =>
        world.FindObjectOfType<MenuCatalogue>() ?? world.CreateObject(nameof(MenuCatalogue)).AddComponent<MenuCatalogue>();

    /// <summary>Calls <paramref name="changed"/> on the main thread whenever a request ends, and at once when the catalogue is already read.</summary>
    public void Follow(Action changed)
    {
        Changed += changed;
        if (Catalogue is not null)
        {
            changed();
        }
    }

    public void Unfollow(Action changed) => Changed -= changed;

    // Started on creation rather than at the next frame's starts, so the first frame already says that books are being looked for.
    protected override void Awake() => StartRoutine(Read());

    private IEnumerator Read()
    {
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            while (World.Web.Reachability == NetworkReachability.NotReachable)
            {
                yield return new WaitForSeconds(RetrySeconds);
            }
            var url = ContentFiles.ServerUrl(ContentFiles.GlobalUrl(World.Config), myxmlParser.CataloguePath);
            _asking = true;
            using var request = World.Web.Get(url, myxmlParser.RequestTimeout(World.Config));
            yield return request;
            _asking = false;
            _answered = true;
            Failure = request.Failure;
            if (request.Error is null)
            {
                Catalogue = Parse(url, request.Text);
            }
            else
            {
                Log.Info($"the menu's catalogue {url}: {request.Error}");
            }
            Changed?.Invoke();
            if (Catalogue is not null || Failure == WebFailure.Untrusted)
            {
                yield break;
            }
            yield return new WaitForSeconds(RetrySeconds);
        }
    }

    private ParsedCatalogue? Parse(string url, string text)
    {
        try
        {
            return CatalogueDocument.Parse(text);
        }
        catch (XmlException e)
        {
            Log.Error($"the menu's catalogue {url} is not a readable XML document: {e.Message}");
            return null;
        }
    }
}
