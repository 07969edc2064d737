using System.Numerics;
using OpenCvSharp;
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.ContentPipeline;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;
using Trailbook.Navigation;
using Trailbook.Startup;
using Trailbook.TestSupport;

namespace Trailbook.Tests.Navigation;

/// <summary>The menu's list of books against the real content server serving a catalogue built from books made here.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class BookShelfTests : IDisposable
{
    private const string Probe = "probe.txt";

    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-shelf-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task The_catalogue_books_stand_between_the_built_in_cards_in_their_order_with_their_faces_and_open_as_products()
    {
        var content = Books(
            ("zeta_walk", """ "title": "Zeta Walk", "subtitle": "Along the river", "accent": "#112233", "order": 5, "cover": "cover.png" """),
            ("alpha_trail", """ "title": "Alpha Trail", "order": 1 """),
            ("mid_book", ""));
        var server = await Serve(content);
        var data = Path.Combine(_root, "device");
        try
        {
            using (var host = Menu(data, server.BaseUrl, online: true))
            {
                var shelf = await Listed(host, 3);
                Assert.Equal(["ostrel_welcome", "alpha_trail", "mid_book", "zeta_walk", "dovrin park"], TopToBottom(host));
                var zeta = host.World.Find("zeta_walk")!;
                Assert.Equal(("Zeta Walk", "Along the river"), (Text(zeta, "Title"), Text(zeta, "Subtitle")));
                Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33), Child(zeta, "Accent").GetComponent<Image>()!.color);
                // A book without a title is named by its product string, as an older catalogue lists it.
                Assert.Equal("mid_book", Text(host.World.Find("mid_book")!, "Title"));
                var controller = zeta.GetComponent<ButtonController>()!;
                Assert.Equal(
                    (ButtonController.SegmentType.PRODUCT, "zeta_walk", "zeta_walk", "Zeta Walk", false, false),
                    (controller.segment_type, (string)controller.currentProduct, controller.sceneToLoad, (string)controller.product_name, (bool)controller.local, controller.IsOnline));
                Assert.Same(shelf.appManager, controller.appManager);
                Assert.NotNull(controller.appManager);

                // The 400 x 300 red cover arrives at most 184 px wide and stands in the card's cover box at its own shape.
                var cover = Child(zeta, "Cover").GetComponent<Image>()!;
                Assert.True(await host.StepUntilAsync(() => cover.sprite is not null, TimeSpan.FromSeconds(10)), "the cover never showed");
                var picture = (Texture2D)cover.sprite!.Texture;
                Assert.Equal((184, 138), (picture.Width, picture.Height));
                Assert.Equal(new Vector2(46, 34.5f), cover.Rect.SizeDelta);
                var (r, g, b, _) = picture.GetPixel(92, 69).ToBytes();
                Assert.True(r > 200 && g < 40 && b < 40, $"cover centre {r},{g},{b}");
                Assert.Null(Child(host.World.Find("alpha_trail")!, "Cover").GetComponent<Image>()!.sprite);

                host.Click(EventSystem.ScreenRectOf(zeta)!.Value.Center);
                Assert.True(host.Logged("OnClick"));
                Assert.Equal(("zeta_walk", "zeta_walk"), (host.World.ObscuredSettings.GetString(SettingsKeys.CurrentProduct), host.World.ObscuredSettings.GetString(SettingsKeys.ButtonName)));
            }
        }
        finally
        {
            await server.DisposeAsync();
        }

        // Offline, with the server gone, the device still lists the books of the catalogue it read last, covers included.
        using (var host = Menu(data, "http://127.0.0.1:9/", online: false))
        {
            await Listed(host, 3);
            Assert.Equal(["ostrel_welcome", "alpha_trail", "mid_book", "zeta_walk", "dovrin park"], TopToBottom(host));
            // Kept covers are decoded on workers, a few frames after the list shows.
            Assert.True(await host.StepUntilAsync(() => Child(host.World.Find("zeta_walk")!, "Cover").GetComponent<Image>()!.sprite is not null, TimeSpan.FromSeconds(10)), "the kept cover never showed");
        }
    }

    [Fact]
    public async Task Each_menu_visit_asks_the_server_for_the_catalogue_once_for_both_the_list_and_the_update_check()
    {
        var content = Books(("alpha_trail", """ "title": "Alpha Trail", "version": 3 """), ("beta_walk", """ "version": 7 """));
        var faults = new FaultPlan();
        await using var server = await Serve(content, faults);
        var catalogue = faults.For("/data/data.xml");
        using var host = Menu(Path.Combine(_root, "device"), server.BaseUrl, online: true);
        var read = 0;
        var updates = BookUpdates.Of(host.World);
        updates.Read += () => read++;

        for (var visit = 1; visit <= 2; visit++)
        {
            if (visit > 1)
            {
                host.World.Scenes.LoadScene("Menu0");
            }
            await Listed(host, 2);
            await host.WaitUntilAsync("the update check's read", () => read == visit, TimeSpan.FromSeconds(10));
            // Long enough for a second request of the same visit to have reached the server.
            host.StepSeconds(1);
            Assert.Equal((visit, 3, 7), (catalogue.Requests, updates.AnnouncedVersion("alpha_trail"), updates.AnnouncedVersion("beta_walk")));
        }
    }

    /// <summary>
    /// Back on the menu, the cards stand in their places in the first frame drawn, however the menu was loaded, and in the
    /// frame in which the server's newer list replaces the kept one: a press then meets the card drawn under it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_shelf_is_laid_out_in_every_frame_it_draws_so_a_press_meets_the_card_under_it(bool loadedInTheBackground)
    {
        (string, string)[] books = [("alpha_trail", """ "order": 1 """), ("beta_walk", """ "order": 2 """)];
        var server = await Serve(Books(books));
        var data = Path.Combine(_root, "device");
        try
        {
            using (var first = Menu(data, server.BaseUrl, online: true))
            {
                await Listed(first, 2);
            }
            ContentBuild.Run(Books([.. books, ("gamma_path", """ "order": 3 """)]), server.ContentFolder, server.BaseUrl);

            using var host = Menu(data, server.BaseUrl, online: true, loadedInTheBackground);
            if (loadedInTheBackground)
            {
                await host.WaitUntilAsync("the menu's activation", () => host.World.Scenes.ActiveScene.Name == "Menu0", TimeSpan.FromSeconds(10));
            }
            else
            {
                host.Step();
            }
            var shelf = host.World.FindObjectsOfType<BookShelf>().Single();
            // Loaded from a frame, the menu's first frame lists the device's catalogue; loaded between frames, the
            // server's answer may already have come for its first frame. Either list is laid out.
            var answered = !loadedInTheBackground && shelf.CatalogueCards.Count == 3;
            AssertLaidOut(host, answered ? ["ostrel_welcome", "alpha_trail", "beta_walk", "gamma_path", "dovrin park"] : ["ostrel_welcome", "alpha_trail", "beta_walk", "dovrin park"]);

            await host.WaitUntilAsync("the server's list of three books", () => shelf.CatalogueCards.Count == 3, TimeSpan.FromSeconds(10));
            AssertLaidOut(host, ["ostrel_welcome", "alpha_trail", "beta_walk", "gamma_path", "dovrin park"]);
            host.Click(EventSystem.ScreenRectOf(host.World.Find("gamma_path")!)!.Value.Center);
            Assert.Equal("gamma_path", host.World.ObscuredSettings.GetString(SettingsKeys.ButtonName));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>The cards in view are these, top first, one step of the shelf's spacing apart.</summary>
    private static void AssertLaidOut(HeadlessHost host, string[] names)
    {
        var cards = host.World.FindObjectsOfType<BookCard>().Where(c => c.SceneObject.ActiveInHierarchy)
            .Select(c => (c.SceneObject.Name, Top: EventSystem.ScreenRectOf(c.SceneObject)!.Value.YMax))
            .OrderByDescending(c => c.Top).ToList();
        Assert.Equal(names, cards.Select(c => c.Name));
        Assert.All(cards.Zip(cards.Skip(1)), pair => Assert.Equal(84, pair.First.Top - pair.Second.Top, 0.5f));
    }

    [Theory]
    [InlineData(false, BookShelf.ServerDownText, 1, "")]
    [InlineData(true, BookShelf.UntrustedText, 0, BookShelf.UntrustedText)]
    public async Task Without_books_on_the_device_the_list_says_why_the_server_gave_none_and_a_failed_read_is_asked_again(
        bool selfSigned, string first, int listedLater, string later)
    {
        using var certificate = selfSigned ? SelfSignedCertificate.ForLoopback() : null;
        var faults = new FaultPlan();
        faults.For("/data/data.xml").FailFirst(1);
        await using var server = await Serve(Books(("alpha_trail", "")), faults, certificate);
        // Loaded from a frame, as the app does: a menu loaded between frames could take the answer in its first frame.
        using var host = Menu(Path.Combine(_root, "device"), server.BaseUrl, online: true, loadedInTheBackground: true);
        await host.WaitUntilAsync("the menu's activation", () => host.World.Scenes.ActiveScene.Name == "Menu0", TimeSpan.FromSeconds(10));
        var shelf = host.World.FindObjectsOfType<BookShelf>().Single();
        Assert.Equal(BookShelf.LookingText, shelf.note!.text);
        await host.WaitUntilAsync("the first answer", () => shelf.note.text == first, TimeSpan.FromSeconds(10));

        // The next attempt is due five seconds on.
        host.StepSeconds(6);
        await host.WaitUntilAsync("the second request", () => faults.For("/data/data.xml").Requests == 2 || selfSigned, TimeSpan.FromSeconds(10));
        // The server has the request: its answer still travels back and is read in a later frame.
        await host.WaitUntilAsync("the second answer on the shelf", () => (shelf.CatalogueCards.Count, shelf.note.text) == (listedLater, later), TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Offline_on_a_device_that_never_read_a_catalogue_the_menu_shows_its_own_cards_and_says_why_there_are_no_more()
    {
        using var host = Menu(Path.Combine(_root, "fresh"), "http://127.0.0.1:9/", online: false);
        host.Step(3);
        Assert.Equal(["ostrel_welcome", "dovrin park"], TopToBottom(host));
        var shelf = host.World.FindObjectsOfType<BookShelf>().Single();
        Assert.Equal(BookShelf.NoCatalogueText, shelf.note!.text);
        Assert.False(shelf.scrollBar!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task A_catalogue_longer_than_the_screen_scrolls_with_the_wheel_and_a_drag_between_its_ends()
    {
        var content = Books(Enumerable.Range(0, 30).Select(i => ($"book_{i:00}", $""" "title": "Book {i}" """)).ToArray());
        await using var server = await Serve(content);
        using var host = Menu(Path.Combine(_root, "device"), server.BaseUrl, online: true);
        var shelf = await Listed(host, 30);
        // 32 cards 84 px apart, the last 78 px tall, in the list's 667 px.
        Assert.Equal(31 * 84 + 78 - 667, shelf.MaxScroll);
        var park = shelf.after.Single();
        Assert.False(park.ActiveSelf);

        var list = EventSystem.ScreenRectOf(shelf.SceneObject)!.Value;
        // The bar beside the list stands at its top, as long a share of it as the view is of the list.
        var bar = shelf.scrollBar!.SceneObject;
        Assert.True(bar.ActiveInHierarchy);
        Assert.Equal(list.YMax, EventSystem.ScreenRectOf(bar)!.Value.YMax, 0.5f);
        Assert.Equal(list.Height * 667 / (31 * 84 + 78), EventSystem.ScreenRectOf(bar)!.Value.Height, 0.5f);
        host.MovePointer(list.Center);
        host.World.Input.Scroll(new Vector2(0, -3));
        host.Step(2);
        Assert.Equal(180, shelf.Scroll);
        Assert.False(shelf.before.Single().ActiveSelf);

        // A drag upwards by 200 px moves the list on by as much; a long one stops at the end, with the last card in view.
        Drag(host, list.Center, list.Center + new Vector2(0, 200));
        Assert.Equal(380, shelf.Scroll);
        Drag(host, list.Center, list.Center + new Vector2(0, 3000));
        Assert.Equal(shelf.MaxScroll, shelf.Scroll);
        Assert.True(park.ActiveInHierarchy);
        Assert.True(EventSystem.ScreenRectOf(park)!.Value.Y >= list.Y - 0.5f);
        Assert.Equal(list.Y, EventSystem.ScreenRectOf(bar)!.Value.Y, 0.5f);
        Assert.False(host.Logged("OnClick"));
        // The wheel turns the list only with the pointer over it.
        host.World.Input.Scroll(new Vector2(0, 100));
        host.Step(2);
        Assert.Equal(shelf.MaxScroll, shelf.Scroll);
        host.MovePointer(list.Center);
        host.World.Input.Scroll(new Vector2(0, 100));
        host.Step(2);
        Assert.Equal(0, shelf.Scroll);
    }

    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.MovePointer(from);
        host.World.Input.PressMouse(0);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        host.World.Input.ReleaseMouse(0);
        host.Step(2);
    }

    /// <summary>A content folder with these catalogue books, each a product.json with the given fields; "cover.png" is a red 400 x 300 picture.</summary>
    private string Books(params (string Product, string Fields)[] books)
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "catalogue"));
        File.WriteAllText(Path.Combine(content, "catalogue", "catalogue.json"), $$"""{ "products": [ {{string.Join(", ", books.Select(b => $"\"{b.Product}\""))}} ] }""");
        foreach (var (product, fields) in books)
        {
            var folder = Path.Combine(content, "products", product);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "product.json"), $$"""{ "product": "{{product}}"{{(fields.Length > 0 ? ", " + fields : "")}} }""");
            using var red = new Mat(300, 400, MatType.CV_8UC3, new Scalar(0, 0, 255));
            Cv2.ImWrite(Path.Combine(folder, "cover.png"), red);
        }
        return content;
    }

    /// <summary>Serves the built content, with a probe of its own so that the catalogue is asked for only as the menu reads it.</summary>
    private async Task<TempContentServer> Serve(string content, FaultPlan? faults = null, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        var server = await TempContentServer.StartAsync(faults: faults, certificate: certificate);
        ContentBuild.Run(content, server.ContentFolder, server.BaseUrl);
        server.Put("/" + Probe, "ok"u8.ToArray());
        return server;
    }

    private static HeadlessHost Menu(string data, string baseUrl, bool online, bool loadedInTheBackground = false)
    {
        AppStatics.Reset();
        var config = new AppConfig { [SettingNames.GlobalUrl] = baseUrl, [SettingNames.ProbeUrl] = baseUrl + Probe };
        var host = new HeadlessHost(data, config);
        var app = ContentLocation.Find();
        AppTypes.Register(host.World);
        host.World.Scenes.AddSource(new FolderContentSource(app));
        host.World.Scenes.BuildList = BuildList.Parse(File.ReadAllText(Path.Combine(app, "buildlist.txt")));
        host.World.AddService(LocalisationTable.Parse(File.ReadAllText(Path.Combine(app, "localisation", "English.json")), "English"));
        host.World.Web.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        RecordingPainter.Install(host.World);
        if (loadedInTheBackground)
        {
            host.World.Scenes.LoadSceneAsync("Menu0");
        }
        else
        {
            host.World.Scenes.LoadScene("Menu0");
        }
        return host;
    }

    private static async Task<BookShelf> Listed(HeadlessHost host, int books)
    {
        host.Step();
        var shelf = host.World.FindObjectsOfType<BookShelf>().Single();
        await host.WaitUntilAsync($"{books} catalogue cards", () => shelf.CatalogueCards.Count == books, TimeSpan.FromSeconds(10));
        host.Step(2);
        return shelf;
    }

    /// <summary>The product cards in view, top first.</summary>
    private static List<string> TopToBottom(HeadlessHost host) =>
        host.World.FindObjectsOfType<BookCard>()
            .Where(c => c.SceneObject.ActiveInHierarchy)
            .OrderByDescending(c => EventSystem.ScreenRectOf(c.SceneObject)!.Value.Y)
            .Select(c => c.SceneObject.Name)
            .ToList();

    private static SceneObject Child(SceneObject card, string name) =>
        card.Transform.Children.Select(t => t.SceneObject).Single(o => o.Name == name);

    private static string Text(SceneObject card, string name) => Child(card, name).GetComponent<Label>()!.text;
}
