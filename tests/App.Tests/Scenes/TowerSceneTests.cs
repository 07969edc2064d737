/*
 * Puts the tower book's pages in and out of view and checks the models, animation, sound, floating
 * balloon, buttons and captured colours that follow. The constructor installs CameraDraws as
 * graphics backend, opens the book and runs ten frames, so most tests start from a settled scene
 * with no page found. See changes one page's status and runs a frame; DrawnByView then tells what
 * the AR camera was given in that frame. Statuses stay until changed, so a test must clear a page
 * before it can count as gone.
 */
using System.Numerics;
using Trailbook.AR;
using Trailbook.Colouring;
using Trailbook.Engine.Animation;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Voice;

namespace Trailbook.Tests.Scenes;

/// <summary>
/// The tower book's AR scene as the product bundle delivers it, on a tracker whose page statuses
/// the tests set. Every page is held 30 cm in front of the camera when seen.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class TowerSceneTests : IClassFixture<BuiltTowerContent>, IDisposable
{
    private const string ArView = "Camera";

    /// <summary>Frames for the smoothed camera to reach a page's pose.</summary>
    private const int StabiliserFrames = 12;

    private readonly BuiltTowerContent _content;
    private readonly ScriptedArHost _ar = new();
    private readonly CameraDraws _draws = new();

    public TowerSceneTests(BuiltTowerContent content)
    {
        _content = content;
        // The backend is exchanged before the book opens, so drawing is recorded from the start.
        GraphicsDevice.Of(_ar.Host.World).Backend = _draws;
        content.Open(_ar.Host, BuiltTowerContent.Product);
        _ar.Host.Step(10);
    }

    public void Dispose() => _ar.Dispose();

    /// <summary>
    /// These properties search the active scene anew at each use, so they do not hold on to objects
    /// of a scene that has been replaced.
    /// </summary>
    private Camera ViewCamera => Object(ArView).GetComponent<Camera>()!;

    private Camera PersistentCamera => Object(PersistentObjectManager.PersistentCameraName).GetComponent<Camera>()!;

    private SceneObject Balloon => Object("Balloon");

    private SceneObject ResetButton => Object("ResetButton");

    [Fact]
    public void The_scene_s_pages_are_the_targets_of_the_product_s_built_pairs_each_with_its_own_handler()
    {
        var built = new List<string>();
        // The expected names come from the built target files themselves, so a page added to the
        // files but not to the scene, or the reverse, fails the comparison.
        foreach (var (xml, dat) in _content.Pairs)
        {
            using var database = TargetDatabase.Load(xml, dat);
            built.AddRange(database.Targets.Select(t => t.Name));
        }
        var pages = _ar.Host.World.FindObjectsOfType<ImageTargetBehaviour>(includeInactive: true);

        Assert.Equal(built.Order(), pages.Select(p => p.trackableName).Order());
        var handlers = pages.Select(p => p.GetComponent<TrackableHandler>()?.GetType()).ToList();
        // The list has one entry per page, with null for a page that has no handler, so it proves
        // four pages with four different handlers.
        Assert.Equal([typeof(AnimTrackable), typeof(PersistentObjectTrackable), typeof(RevealTrackable), typeof(SoundTrackable)],
            handlers.OrderBy(t => t?.Name, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("tower_model", "Tower")]
    [InlineData("tower_explode", "ExplodingTower")]
    [InlineData("tower_sound", "BellTower")]
    [InlineData("tower_float", "Clouds")]
    public void A_page_s_model_stands_on_the_page_in_view_only_while_the_page_is_found(string page, string model)
    {
        var renderers = Renderers(model);
        // An empty set would satisfy the subset and intersection checks below without testing
        // anything.
        Assert.NotEmpty(renderers);
        Assert.Empty(DrawnByView().Intersect(renderers));

        See(page, TrackableStatus.Tracked);
        // The first argument is the containing set: every renderer of the model must be among
        // those drawn.
        Assert.Subset(DrawnByView(), renderers);
        var otherPages = _ar.Host.World.FindObjectsOfType<ImageTargetBehaviour>(includeInactive: true).Where(p => p.trackableName != page);
        Assert.Empty(DrawnByView().Intersect(otherPages.SelectMany(p => p.GetComponentsInChildren<Renderer>(includeInactive: true))));
        var pageTransform = Page(page).Transform;
        var (min, max) = OnPage(pageTransform, renderers);
        // In metres: the model is between 1.5 and 25 cm tall, and its lowest point lies between 2
        // mm below the page and 1 cm above it.
        Assert.InRange(max.Y - min.Y, 0.015f, 0.25f);
        Assert.InRange(min.Y, -0.002f, 0.01f);
        // The limits are about half of a 0.21 by 0.297 page, measured from its centre.
        Assert.True(MathF.Abs(min.X) < 0.105f && MathF.Abs(max.X) < 0.105f && MathF.Abs(min.Z) < 0.148f && MathF.Abs(max.Z) < 0.148f,
            $"{model} reaches off its page: {min} to {max}");
        // The camera's pose is smoothed, so the view is judged after it has caught up with the
        // page.
        _ar.Host.Step(StabiliserFrames);
        // Viewport coordinates run from 0 to 1 across the view, and a positive Z lies ahead of the
        // camera. The limits keep the model's centre a tenth of the view away from the edges.
        var centre = ViewCamera.WorldToViewportPoint(pageTransform.TransformPoint((min + max) / 2));
        Assert.True(centre is { X: > 0.1f and < 0.9f, Y: > 0.1f and < 0.9f, Z: > 0 }, $"{model} is out of view at {centre}");

        See(page, null);
        Assert.Empty(DrawnByView().Intersect(renderers));
    }

    [Fact]
    public void Each_time_its_page_is_found_the_tower_comes_apart_storey_by_storey()
    {
        var tower = Object("ExplodingTower");
        var animator = tower.GetComponent<Animator>()!;
        // Listed from bottom to top; the comparison of lifts below relies on this order.
        var storeys = new[] { "Base", "Hall", "Gallery", "Bell", "Spire" }.Select(n => tower.Transform.Find(n)!).ToArray();

        See("tower_explode", TrackableStatus.Tracked);
        Assert.Equal([AnimTrackable.ExplodeState], animator.PlayedStates);
        Assert.All(storeys, s => Assert.Equal(0, s.LocalPosition.Y));
        // Long enough for the lifts to be clearly apart when they are measured.
        _ar.Host.StepSeconds(2.5f);
        var lifts = storeys.Select(s => s.LocalPosition.Y).ToArray();
        Assert.Equal(0, lifts[0]);
        // Zipping the list with itself shifted by one compares each storey with the one below it.
        // Five storeys give four pairs, and each gap must exceed 1 cm.
        Assert.All(lifts.Zip(lifts.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.01f, $"lifts {string.Join(", ", lifts)}"));

        // ExtendedTracked means the page itself is no longer seen, and this handler treats that as
        // lost: the model disappears.
        See("tower_explode", TrackableStatus.ExtendedTracked);
        Assert.Empty(DrawnByView().Intersect(Renderers("ExplodingTower")));
        See("tower_explode", TrackableStatus.Tracked);
        // PlayedStates keeps growing, so a second entry shows that the animation was started
        // again, and the zero heights below show that it began from its first pose.
        Assert.Equal([AnimTrackable.ExplodeState, AnimTrackable.ExplodeState], animator.PlayedStates);
        Assert.All(storeys, s => Assert.Equal(0, s.LocalPosition.Y));
    }

    [Fact]
    public void The_bell_page_rings_its_chime_from_the_start_each_time_it_comes_into_view()
    {
        var bell = Object("BellTower").GetComponent<AudioSource>()!;
        var clip = bell.clip!;
        // One value per channel for each sample, so a stereo clip needs twice its sample count.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        Assert.InRange(clip.Length, 2f, 6f);
        // Checks the loudness of the clip itself, since a silent one would still count as playing.
        Assert.True(samples.Max(MathF.Abs) > 0.3f, "the chime is near silent");
        Assert.False(bell.isPlaying);

        See("tower_sound", TrackableStatus.Tracked);
        Assert.True(bell.isPlaying);
        _ar.Host.StepSeconds(1);
        Assert.InRange(bell.time, 0.9f, 1.2f);

        See("tower_sound", TrackableStatus.ExtendedTracked);
        Assert.False(bell.isPlaying);
        See("tower_sound", TrackableStatus.Tracked);
        Assert.True(bell.isPlaying);
        // After a second of ringing, a resumed sound would stand near 1 s; a time close to 0 shows
        // that it was rewound.
        Assert.InRange(bell.time, 0f, 0.05f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(TrackableStatus.ExtendedTracked)]
    public void The_balloon_floats_before_the_persistent_camera_once_its_page_is_gone_and_reset_sends_it_home(TrackableStatus? gone)
    {
        // Remembered while the balloon is still at home, to be compared after the reset.
        var onPage = Balloon.Transform.LocalPosition;
        Assert.False(Balloon.ActiveSelf);
        Assert.False(ResetButton.ActiveSelf);
        Assert.False(PersistentCamera.Enabled);

        See("tower_float", TrackableStatus.Tracked);
        Assert.Subset(DrawnByView(), Renderers("Balloon"));
        // Both ways of losing the page must release the balloon: no status at all, or
        // ExtendedTracked.
        See("tower_float", gone);

        // The transform is kept because the balloon moves to another parent and back while
        // remaining the same object.
        var balloon = Balloon.Transform;
        Assert.Equal("ObjectTarget", balloon.Parent!.SceneObject.Name);
        Assert.Equal(Vector3.Zero, balloon.LocalPosition);
        Assert.Equal(Vector3.One, balloon.LocalScale);
        // The balloon and everything below it change layer together. The AR view then leaves them
        // out and the persistent camera draws them, so a child left on the old layer would show up
        // in the wrong camera.
        Assert.All(Balloon.SelfAndDescendants(), o => Assert.Equal(PersistentObjectManager.FloatingLayer, o.Layer));
        Assert.Empty(DrawnByView().Intersect(Renderers("Balloon")));
        Assert.Subset(_draws.Of(PersistentCamera).ToHashSet(), Renderers("Balloon"));
        Assert.Empty(DrawnByView().Intersect(Renderers("Clouds")));
        foreach (var renderer in Renderers("Balloon"))
        {
            foreach (var corner in new[] { renderer.Bounds.Min, renderer.Bounds.Max })
            {
                // Two opposite corners of each renderer's bounds must fall inside the view and
                // ahead of the camera.
                var seen = PersistentCamera.WorldToViewportPoint(corner);
                Assert.True(seen is { X: > 0 and < 1, Y: > 0 and < 1, Z: > 0 }, $"{renderer.SceneObject.Name} leaves the view at {seen}");
            }
        }
        Assert.True(ResetButton.ActiveInHierarchy);

        // No frame is stepped after this click, so the balloon must be home again as soon as the
        // click has been handled.
        _ar.Host.Click(EventSystem.ScreenRectOf(ResetButton)!.Value.Center);
        Assert.Same(Page("tower_float").Transform, balloon.Parent);
        Assert.Equal(onPage, balloon.LocalPosition);
        Assert.All(Balloon.SelfAndDescendants(), o => Assert.Equal(0, o.Layer));
        Assert.False(Balloon.ActiveSelf);
        Assert.False(ResetButton.ActiveSelf);

        // Finding the page once more shows that the reset left the balloon ready for another
        // round. It is back in the AR view, and the persistent camera draws nothing.
        See("tower_float", TrackableStatus.Tracked);
        Assert.Subset(DrawnByView(), Renderers("Balloon"));
        Assert.Empty(_draws.Of(PersistentCamera));
    }

    [Fact]
    public void Back_to_the_menu_opens_the_menu()
    {
        // A minimal menu is registered under the name the button opens, so the test needs no menu
        // content.
        _ar.Host.AddScene("Menu0", """{ "objects": [ { "name": "MenuRoot" } ] }""");
        var home = Object("HomeButton");
        Assert.Equal("Back to the menu", home.GetComponentInChildren<Label>()!.text);

        _ar.Host.Click(EventSystem.ScreenRectOf(home)!.Value.Center);
        _ar.Host.Step();

        Assert.Equal("Menu0", _ar.Host.World.ActiveScene.Name);
    }

    /// <summary>
    /// Opened as the loading screen opens a book, in the background, the first frame drawn shows neither the reset button,
    /// while nothing floats, nor the camera's Photo and Share, folded into its button.
    /// </summary>
    [Fact]
    public async Task A_book_opened_in_the_background_shows_no_reset_button_or_photo_buttons_in_its_first_frame()
    {
        // A host of its own is needed because the one from the constructor has the book open and
        // settled already, while this test is about the first frame.
        using var host = new HeadlessHost();
        ArSession.Install(host.World, new ScriptedTrackingBackend());
        _content.OpenInTheBackground(host, BuiltTowerContent.Product);
        await host.WaitUntilAsync("the tower book's activation", () => host.World.ActiveScene.Name == BuiltTowerContent.Product, TimeSpan.FromSeconds(10));

        // The pattern's "or" binds tighter than the "&&", so the active check applies to all three
        // names and not just to "Share".
        var shown = host.World.ActiveScene.AllObjects().Where(o => o.Name is "ResetButton" or "TakePhoto" or "Share" && o.ActiveInHierarchy).Select(o => o.Name);
        Assert.Empty(shown);
    }

    /// <summary>
    /// Found moments after the book opens, before the region camera's start-up wait is over, the tower is drawn from
    /// its first frame wearing a picture its region camera took of the page that frame or before, never plain white.
    /// </summary>
    [Fact]
    public void A_model_found_as_the_book_opens_wears_its_page_s_captured_colours_from_the_first_frame_it_is_drawn()
    {
        // The camera picture must exist before the page is found, as the region camera takes the
        // model's colours from it.
        _ar.Backend.CameraTexture = new Texture2D(1280, 720, TextureFormat.RGB24);
        _ar.Host.Step();
        var tower = Renderers("Tower");
        var regionCamera = Object("Tower").GetComponent<RC_Get_Texture>()!.RenderCamera!;
        _ar.Backend.Set("tower_model", TrackableStatus.Tracked);

        var drawn = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            _ar.Host.Step();
            // Frames without the tower are skipped here, but the count after the loop still
            // demands that none of the 40 was.
            if (!DrawnByView().Overlaps(tower))
            {
                continue;
            }
            drawn++;
            // Reduced to the distinct textures, so the comparison fails if even one part wears
            // something other than the region camera's target.
            var worn = tower.Select(r => r.SharedMaterial?.MainTexture).Distinct().ToList();
            Assert.Equal([regionCamera.targetTexture], worn);
            // A texture that has not been drawn into yet gives null. Replacing that with the
            // largest long puts it outside the range, so wearing an empty texture fails.
            Assert.InRange(_draws.FirstPictureIn(worn[0]!) ?? long.MaxValue, 0, _ar.Host.World.Time.FrameCount);
        }
        Assert.Equal(40, drawn);
    }

    /// <summary>Freeze and Unfreeze act on the page in view, or else the one seen last; before any page they say to find one.</summary>
    [Fact]
    public void The_colouring_buttons_act_on_the_page_in_view_or_the_one_seen_last_and_say_what_they_did()
    {
        var toast = _ar.Host.World.FindObjectOfType<ShowToast>()!;
        var models = new[] { "Tower", "ExplodingTower", "BellTower", "Balloon" }.ToDictionary(n => n, n => Object(n).GetComponent<RC_Get_Texture>()!);
        // Reads the flags anew at each call, so the same function shows the state after each
        // press.
        string[] Frozen() => models.Where(m => m.Value.FreezeEnable).Select(m => m.Key).ToArray();
        void Press(string button)
        {
            _ar.Host.Click(EventSystem.ScreenRectOf(Object(button))!.Value.Center);
            // The frame after the click lets its effects show before the toast and flags are read.
            _ar.Host.Step();
        }

        Press("FreezeButton");
        Assert.Equal(ColouringControls.NoPageText, toast.Text);
        Assert.Empty(Frozen());

        See("tower_sound", TrackableStatus.Tracked);
        Press("FreezeButton");
        Assert.Equal(ColouringControls.FrozenText, toast.Text);
        Assert.Equal(["BellTower"], Frozen());

        See("tower_sound", null);
        See("tower_explode", TrackableStatus.Tracked);
        Press("FreezeButton");
        // Freezing the second model leaves the first frozen, so both names are listed.
        Assert.Equal(["BellTower", "ExplodingTower"], Frozen().Order(StringComparer.Ordinal));

        See("tower_explode", null);
        // No page is in view now, so the press goes to the one seen last, ExplodingTower.
        // BellTower, seen earlier, stays frozen.
        Press("UnfreezeButton");
        Assert.Equal(ColouringControls.UnfrozenText, toast.Text);
        Assert.Equal(["BellTower"], Frozen());
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a lookup cannot quietly return
    /// the wrong object.
    /// </summary>
    private SceneObject Object(string name) => _ar.Host.World.ActiveScene.AllObjects().Single(o => o.Name == name);

    private ImageTargetBehaviour Page(string trackableName) =>
        _ar.Host.World.FindObjectsOfType<ImageTargetBehaviour>(includeInactive: true).Single(p => p.trackableName == trackableName);

    /// <summary>
    /// Inactive children are included because models are looked up before their page has been
    /// found.
    /// </summary>
    private HashSet<Renderer> Renderers(string root) => Object(root).GetComponentsInChildren<Renderer>(includeInactive: true).ToHashSet();

    private HashSet<Renderer> DrawnByView() => _draws.Of(ViewCamera).ToHashSet();

    /// <summary>Sets a page's status (null: out of view) and runs a frame.</summary>
    private void See(string page, TrackableStatus? status)
    {
        if (status is { } s)
        {
            _ar.Backend.Set(page, s);
        }
        else
        {
            _ar.Backend.Clear(page);
        }
        // The status takes effect while a frame runs, so callers can check the scene as soon as
        // this returns.
        _ar.Host.Step();
    }

    /// <summary>The box around the renderers in the page's own space (the page in its x-z plane, y up).</summary>
    private static (Vector3 Min, Vector3 Max) OnPage(Transform page, IEnumerable<Renderer> renderers)
    {
        // Each renderer adds the two extreme corners of its bounds, turned into page space, and
        // the smallest and largest value on each axis form the box. There must be at least one
        // renderer, as Aggregate without a seed throws on an empty list.
        var corners = renderers.SelectMany(r => new[] { r.Bounds.Min, r.Bounds.Max }).Select(page.InverseTransformPoint).ToList();
        return (corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
    }
}
