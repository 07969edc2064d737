/*
 * Checks the layout, header and buttons of the birds scene, loaded from its built bundle. The
 * built content is shared by the tests, while a new scripted host is made for each one, so page
 * statuses never carry over. Tests set pages as tracked on the backend, step two frames for the
 * scene to react, and then read objects by name or click them at their place on screen. The last
 * test uses a host of its own, because the scene there must arrive by a background load.
 */
using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Scenes;

/// <summary>The birds book's AR scene as its bundle delivers it, on a tracker whose page statuses the tests set.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class BirdsSceneTests : IClassFixture<BuiltTowerContent>, IDisposable
{
    private readonly ScriptedArHost _ar = new();
    private readonly BuiltTowerContent _content;

    public BirdsSceneTests(BuiltTowerContent content)
    {
        _content = content;
        content.Open(_ar.Host, "ostrel_birds");
        _ar.Host.Step(5);
    }

    public void Dispose() => _ar.Dispose();

    [Theory]
    [InlineData("birds_nest")]
    [InlineData("birds_film")]
    [InlineData("birds_nest", "birds_film")]
    [InlineData("birds_nest", "birds_film", "birds_robin")]
    public void The_controls_and_fact_card_of_the_pages_in_view_sit_in_the_bottom_bar_under_the_view_and_never_cover_each_other(params string[] pages)
    {
        foreach (var page in pages)
        {
            _ar.Backend.Set(page, TrackableStatus.Tracked);
        }
        _ar.Host.Step(2);
        if (pages.Contains("birds_robin"))
        {
            // The fact card is opened by hand so that it is measured along with the buttons of
            // three pages at once.
            Object("BeakPanel").SetActive(true);
            _ar.Host.Step(2);
        }

        // Gathers what is showing: the buttons, plus the caption and fact card by name as they
        // need not be buttons. HomeButton is left out and so is not held to the bottom bar.
        var controls = _ar.Host.World.ActiveScene.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.Name != "HomeButton" && (o.GetComponent<Button>() is not null || o.Name is "Caption" or "BeakPanel"))
            .ToList();
        // Guards the loops below, which would pass on an empty list. The first page decides which
        // button must be there.
        Assert.Contains(controls, c => c.Name == (pages[0] == "birds_nest" ? "OpenButton" : "PlayPauseButton"));
        var bar = Rect(Object("BottomBar"));
        var bottom = bar.YMax;
        var view = Object("Camera").GetComponent<Camera>()!.rect;
        // The camera's view must begin where the bar ends, as a fraction of the height: a bar
        // reaching 240 on a screen 1200 high needs a view starting at 0.2. The 3 is the number of
        // decimals compared.
        Assert.Equal(bottom / _ar.Host.World.Screen.Height, view.Y, 3);
        foreach (var control in controls)
        {
            var rect = Rect(control);
            Assert.True(rect.Y >= bar.Y && rect.YMax <= bottom, $"{control.Name} {rect} is not within the bottom bar ({bar.Y} to {bottom})");
        }
        // Takes each pair once, so three controls give first-second, first-third and second-third.
        // A control nested in another is left out, since it lies on its container by design.
        foreach (var (a, b) in controls.SelectMany((a, i) => controls.Skip(i + 1).Select(b => (a, b))).Where(p => !Within(p.a, p.b) && !Within(p.b, p.a)))
        {
            Assert.False(Overlap(Rect(a), Rect(b)), $"{a.Name} {Rect(a)} and {b.Name} {Rect(b)} overlap");
        }
    }

    [Fact]
    public void The_header_names_the_page_in_view()
    {
        var hint = _ar.Host.World.FindObjectOfType<PageHint>()!.GetComponent<Label>()!;
        _ar.Host.Step(2);
        Assert.Equal("Point the camera at a page of the book", hint.text);
        foreach (var (page, line) in new[]
        {
            ("birds_nest", "A nest box: open it and count the eggs"),
            ("birds_film", "The swallow's flight: play or pause the film"),
            ("birds_robin", "Touch the robin's beak, breast, wing or tail"),
        })
        {
            _ar.Backend.Set(page, TrackableStatus.Tracked);
            _ar.Host.Step(2);
            Assert.Equal(line, hint.text);
            // The page is lost again before the next is set, so the header has just one page to
            // name.
            _ar.Backend.Clear(page);
        }
    }

    [Fact]
    public void The_egg_count_is_offered_while_the_box_is_open_and_the_calm_down_while_fireworks_show()
    {
        _ar.Backend.Set("birds_nest", TrackableStatus.Tracked);
        _ar.Host.Step(2);
        // A function rather than a value, so each call reads the buttons afresh; eggs come first,
        // calm second.
        var offered = () => (Object("PeekButton").ActiveInHierarchy, Object("CalmButton").ActiveInHierarchy);
        Assert.Equal((false, false), offered());

        // The rows build on one another: the first OpenButton press opens the box and the last
        // closes it, which withdraws the egg count.
        foreach (var (press, expected) in new[]
        {
            ("OpenButton", (true, false)),
            ("FireworksButton", (true, true)),
            ("CalmButton", (true, false)),
            ("OpenButton", (false, false)),
        })
        {
            Press(press);
            Assert.True(expected == offered(), $"after {press}: eggs, calm offered {offered()}, expected {expected}");
        }
        Assert.False(Object("Fireworks").ActiveSelf);
    }

    /// <summary>
    /// Opened as the loading screen opens a book, in the background, the first frame drawn shows nothing of the robin's
    /// page while it is away: not the robin, nor its singing picture at the top of the view.
    /// </summary>
    [Fact]
    public async Task A_book_opened_in_the_background_shows_nothing_of_the_robin_s_page_in_its_first_frame()
    {
        // The constructor's host already opened the scene directly, so a fresh one is needed, with
        // its tracking session installed before the load.
        using var host = new HeadlessHost();
        ArSession.Install(host.World, new ScriptedTrackingBackend());
        _content.OpenInTheBackground(host, "ostrel_birds");
        // No frame is stepped after the wait, so the objects are seen as they stand when the scene
        // becomes active.
        await host.WaitUntilAsync("the birds book's activation", () => host.World.ActiveScene.Name == "ostrel_birds", TimeSpan.FromSeconds(10));

        var scene = host.World.ActiveScene.AllObjects().ToList();
        var singing = scene.Single(o => o.Name == "Singing");
        Assert.False(singing.ActiveInHierarchy && singing.GetComponent<Image>()!.Enabled, "the singing robin shows before its song");
        var robin = scene.Single(o => o.Name == "Robin");
        // Inactive children are searched as well, and a renderer passes if either it or its object
        // is off.
        Assert.DoesNotContain(robin.GetComponentsInChildren<Renderer>(includeInactive: true), r => r.IsActiveAndEnabled);
    }

    private void Press(string name)
    {
        var rect = Rect(Object(name));
        // Clicks the middle of the button on screen, so the button must be visible and uncovered,
        // then allows two frames for the result.
        _ar.Host.Click(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        _ar.Host.Step(2);
    }

    private SceneObject Object(string name) => _ar.Host.World.ActiveScene.AllObjects().Single(o => o.Name == name);

    /// <summary>
    /// Throws when the object has no place on the screen, which fails the test at once.
    /// </summary>
    private static RectF Rect(SceneObject control) => EventSystem.ScreenRectOf(control)!.Value;

    /// <summary>
    /// Climbs the parents until it meets the outer object or runs out at the root; an object does
    /// not count as within itself.
    /// </summary>
    private static bool Within(SceneObject inner, SceneObject outer) => inner.Transform.Parent is { } parent && (parent.SceneObject == outer || Within(parent.SceneObject, outer));

    /// <summary>
    /// Strict comparisons let neighbours touch: spans 0 to 10 and 10 to 20 share an edge but do not
    /// overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
