using System.Numerics;
using System.Xml;
using Trailbook.Content;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Navigation;

/// <summary>
/// The menu's list of books: the scene's own cards (<see cref="before"/> and <see cref="after"/>, the books built into
/// the app) around a card for every book of the catalogue, which the shelf makes itself, so that a new book needs no
/// change to the app. It shows the catalogue read last at once (offline too) and reads the server's while the menu
/// is open. The list scrolls with the wheel or a drag when the books do not fit; cards out of view are switched off.
/// </summary>
public sealed class BookShelf : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string LookingText = "Looking for books...";
    public const string NoCatalogueText = "Connect to the internet to see the books you can download.";
    public const string ServerDownText = "The content server can't be reached right now, so its books are not listed yet.";
    public const string UntrustedText = "The content server's certificate is not trusted, so its books are not listed.";

    public AppManager2? appManager;
    public SceneObject? EnableOnClick;
    public Canvas? loadingCanvas;
    public Sprite? chevron;
    public SceneObject[] before = [];
    public SceneObject[] after = [];
    public Label? note;

    /// <summary>A thin bar beside the list that shows where the view stands in it, shown only when the list scrolls.</summary>
    public Image? scrollBar;
    public float spacing = 84;
    public float wheelStep = 60;

    private readonly List<SceneObject> _books = new();
    private CoverCache? _covers;
    private string? _shown;
    private IReadOnlyList<CatalogueBook> _listed = [];
    private MenuCatalogue? _server;
    private float _scroll;
    private bool _laidOut;

    /// <summary>How far the list is scrolled, in pixels from its top.</summary>
    public float Scroll => _scroll;

    public float MaxScroll => Math.Max(0, ListLength(Cards().Count()) - ViewHeight);

    public IReadOnlyList<SceneObject> CatalogueCards => _books;

    private float ViewHeight => RectLayout.Of(SceneObject).Size.Y;

    /// <summary>The height of a list of that many cards: a step of <see cref="spacing"/> for each, the last one only its own height.</summary>
    private float ListLength(int cards) => cards * spacing - (spacing - BookCardFactory.CardSize.Y);

    protected override void Awake()
    {
        _covers = new CoverCache(World);
        if (StoredCatalogue.Read(World) is { } stored)
        {
            Show(stored, "the catalogue kept on this device");
        }
        _server = MenuCatalogue.Of(World);
        _server.Follow(ServerAnswered);
        Layout();
    }

    protected override void Update()
    {
        _covers?.Step();
        var wheel = World.Input.MouseScrollDelta.Y;
        if (wheel != 0 && RectLayout.Of(SceneObject).ScreenRect.Contains(World.Input.MousePosition))
        {
            ScrollTo(_scroll - wheel * wheelStep);
        }
        if (!_laidOut)
        {
            Layout();
        }
    }

    protected override void OnDestroy()
    {
        _server?.Unfollow(ServerAnswered);
        _covers?.Dispose();
        _covers = null;
    }

    public void ScrollTo(float scroll)
    {
        var clamped = Math.Clamp(scroll, 0, MaxScroll);
        if (clamped != _scroll)
        {
            _scroll = clamped;
            _laidOut = false;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => ScrollTo(_scroll + eventData.Delta.Y);

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Lists the books of a catalogue text; false (and the list unchanged) when it is not a readable catalogue.</summary>
    public bool Show(string catalogue, string from)
    {
        ParsedCatalogue document;
        try
        {
            document = CatalogueDocument.Parse(catalogue);
        }
        catch (XmlException e)
        {
            Log.Error($"the menu cannot list the books of {from}: {e.Message}");
            return false;
        }
        Show(document);
        return true;
    }

    private void Show(ParsedCatalogue document)
    {
        var own = before.Concat(after).Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var card in _books)
        {
            World.DestroyImmediate(card);
        }
        _books.Clear();
        _listed = CatalogueBook.ReadAll(document);
        foreach (var book in _listed.Where(b => !own.Contains(b.Product)))
        {
            var (card, cover) = BookCardFactory.Create(this, book);
            _books.Add(card);
            _covers?.Show(book.CoverUrl, cover);
        }
        _shown = document.Text;
        // At once: the server's answer comes after this frame's update, and the new cards are drawn in this frame.
        Layout();
    }

    /// <summary>Lists the server's catalogue when it differs from the one shown and keeps it for offline visits; the note follows what the server said.</summary>
    private void ServerAnswered()
    {
        if (_server?.Catalogue is { } catalogue && catalogue.Text != _shown)
        {
            Show(catalogue);
            StoredCatalogue.Write(World, catalogue.Text);
            _covers?.KeepOnly(_listed.Select(b => b.CoverUrl));
        }
        Layout();
    }

    private static string NoteFor(MenuCatalogue? server) => server switch
    {
        { AwaitingFirstAnswer: true } => LookingText,
        { Failure: WebFailure.Untrusted } => UntrustedText,
        { Failure: not WebFailure.None } => ServerDownText,
        _ => NoCatalogueText,
    };

    private IEnumerable<SceneObject> Cards() => before.Concat(_books).Concat(after).Where(c => !c.IsDestroyed);

    private void Layout()
    {
        _laidOut = true;
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        var view = ViewHeight;
        var count = 0;
        foreach (var card in Cards())
        {
            var top = count++ * spacing - _scroll;
            var visible = top + BookCardFactory.CardSize.Y > 0 && top < view;
            if (visible)
            {
                RectLayout.Of(card).AnchoredPosition = new Vector2(0, -top);
            }
            if (card.ActiveSelf != visible)
            {
                card.SetActive(visible);
            }
        }
        if (scrollBar is not null)
        {
            var length = ListLength(count);
            var scrolls = length > view;
            scrollBar.SceneObject.SetActive(scrolls);
            if (scrolls)
            {
                var rect = RectLayout.Of(scrollBar.SceneObject);
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, view * view / length);
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -_scroll * view / length);
            }
        }
        if (note is not null)
        {
            var empty = _books.Count == 0;
            note.text = !empty ? "" : NoteFor(_server);
            RectLayout.Of(note.SceneObject).AnchoredPosition = new Vector2(0, -(count * spacing - _scroll) - 8);
        }
    }
}
