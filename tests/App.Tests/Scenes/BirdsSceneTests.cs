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
    private readonly HeadlessHost _host = new();
    private readonly ScriptedTrackingBackend _backend = new();

    public BirdsSceneTests(BuiltTowerContent content)
    {
        AppStatics.Reset();
        ArSession.Install(_host.World, _backend);
        content.Open(_host, "ostrel_birds");
        _host.Step(5);
    }

    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    [Theory]
    [InlineData("birds_nest")]
    [InlineData("birds_film")]
    [InlineData("birds_nest", "birds_film")]
    [InlineData("birds_nest", "birds_film", "birds_robin")]
    public void The_controls_of_the_pages_in_view_sit_in_the_bottom_bar_under_the_view_and_never_cover_each_other(params string[] pages)
    {
        foreach (var page in pages)
        {
            _backend.Set(page, TrackableStatus.Tracked);
        }
        _host.Step(2);
        if (pages.Contains("birds_robin"))
        {
            Object("BeakPanel").SetActive(true);
            _host.Step();
        }

        var controls = _host.World.ActiveScene.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.Name != "HomeButton" && (o.GetComponent<Button>() is not null || o.Name is "Caption" or "BeakPanel"))
            .ToList();
        Assert.Contains(controls, c => c.Name == (pages[0] == "birds_nest" ? "OpenButton" : "PlayPauseButton"));
        var bar = Rect(Object("BottomBar"));
        var (top, bottom) = (Rect(Object("Header")).Y, bar.YMax);
        var view = Object("Camera").GetComponent<Camera>()!.rect;
        Assert.Equal(bottom / _host.World.Screen.Height, view.Y, 3);
        foreach (var control in controls)
        {
            var rect = Rect(control);
            var (from, to, where) = control.Name == "BeakPanel" || Within(control, Object("BeakPanel")) ? (bottom, top, "the view") : (bar.Y, bottom, "the bottom bar");
            Assert.True(rect.Y >= from && rect.YMax <= to, $"{control.Name} {rect} is not within {where} ({from} to {to})");
        }
        foreach (var (a, b) in controls.SelectMany((a, i) => controls.Skip(i + 1).Select(b => (a, b))).Where(p => !Within(p.a, p.b) && !Within(p.b, p.a)))
        {
            Assert.False(Overlap(Rect(a), Rect(b)), $"{a.Name} {Rect(a)} and {b.Name} {Rect(b)} overlap");
        }
    }

    [Fact]
    public void The_header_names_the_page_in_view()
    {
        var hint = _host.World.FindObjectOfType<PageHint>()!.GetComponent<Label>()!;
        _host.Step(2);
        Assert.Equal("Point the camera at a page of the book", hint.text);
        foreach (var (page, line) in new[]
        {
            ("birds_nest", "A nest box: open it and count the eggs"),
            ("birds_film", "The swallow's flight: play or pause the film"),
            ("birds_robin", "Touch the robin's beak, breast, wing or tail"),
        })
        {
            _backend.Set(page, TrackableStatus.Tracked);
            _host.Step(2);
            Assert.Equal(line, hint.text);
            _backend.Clear(page);
        }
    }

    private SceneObject Object(string name) => _host.World.ActiveScene.AllObjects().Single(o => o.Name == name);

    private static RectF Rect(SceneObject control) => EventSystem.ScreenRectOf(control)!.Value;

    private static bool Within(SceneObject inner, SceneObject outer) => inner.Transform.Parent is { } parent && (parent.SceneObject == outer || Within(parent.SceneObject, outer));

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
