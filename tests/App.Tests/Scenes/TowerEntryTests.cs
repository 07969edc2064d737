/*
 * Checks what the tower book draws around a camera start, restart or stop, by asking CameraDraws
 * which renderers each camera was given in the current frame. The constructor prepares the host
 * and the recording backend but does not open the book. Each test does that itself, so it can put
 * a page in view first or open the book in the background. Frames are stepped one at a time where
 * a single wrong frame matters.
 */
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Scenes;

/// <summary>
/// The tower book's first frames with its model page already in view as the scene opens, as on a visit to a book
/// already on the device, when the page is found before the AR manager has restarted the camera after start.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class TowerEntryTests : IClassFixture<BuiltTowerContent>, IDisposable
{
    private const int Frames = 12;

    private readonly BuiltTowerContent _content;
    private readonly ScriptedArHost _ar = new();
    private readonly CameraDraws _draws = new();

    public TowerEntryTests(BuiltTowerContent content)
    {
        _content = content;
        // Replaced before the book opens, so that its first frame is recorded too.
        GraphicsDevice.Of(_ar.Host.World).Backend = _draws;
    }

    public void Dispose() => _ar.Dispose();

    [Fact]
    public void A_page_found_before_the_camera_s_start_up_restart_keeps_its_model_drawn_on_every_frame_after()
    {
        // The page must be tracked before Open, or the restart could be over by the time it is
        // found.
        _ar.Backend.Set("tower_model", TrackableStatus.Tracked);
        _content.Open(_ar.Host, BuiltTowerContent.Product);

        var drawn = new List<bool>();
        for (var i = 0; i < Frames; i++)
        {
            _ar.Host.Step();
            drawn.Add(TowerDrawn());
        }

        Assert.True(_ar.Backend.CameraStarts >= 2, $"the AR manager restarts the camera after start (started {_ar.Backend.CameraStarts} times)");
        var first = drawn.IndexOf(true);
        // The tower must appear in the first or second frame. IndexOf gives -1 when it was not
        // drawn at all, which also fails this range.
        Assert.InRange(first, 0, 1);
        // Frames are numbered from 1 in the message: if the tower first shows at index 1, the
        // first entry checked is frame 1 + 0 + 1 = 2.
        Assert.All(drawn.Skip(first).Select((shown, i) => (shown, frame: first + i + 1)), f => Assert.True(f.shown, $"the tower blinked out in frame {f.frame}: {string.Join(" ", drawn.Select(d => d ? 1 : 0))}"));
    }

    [Fact]
    public async Task The_region_cameras_never_draw_onto_the_screen_not_even_in_the_frame_the_scene_opens()
    {
        var load = _content.OpenInBackground(_ar.Host, BuiltTowerContent.Product);
        Assert.True(await _ar.Host.StepUntilAsync(() => load.IsDone, TimeSpan.FromSeconds(20)));
        var regionCameras = _ar.Host.World.ActiveScene.AllObjects().Where(o => o.Name == "RegionCamera").Select(o => o.GetComponent<Camera>()!).ToList();
        Assert.Equal(4, regionCameras.Count);

        for (var i = 0; i <= Frames; i++)
        {
            // Checked before the step, so round 0 covers the frame in which loading finished. A
            // camera without a target texture would draw to the screen, which is allowed here only
            // if it drew nothing.
            Assert.All(regionCameras, c => Assert.True(c.targetTexture is not null || _draws.Of(c).Count == 0, $"a region camera drew the scene onto the screen {i} frames after the scene opened"));
            _ar.Host.Step();
        }
    }

    [Fact]
    public void A_camera_stopped_for_longer_than_a_restart_hides_what_it_had_found()
    {
        _ar.Backend.Set("tower_model", TrackableStatus.Tracked);
        _content.Open(_ar.Host, BuiltTowerContent.Product);
        _ar.Host.Step(Frames);
        Assert.True(TowerDrawn());

        ArCamera().Enabled = false;
        // Exactly RestartFrames frames off still count as a restart; the single frame after them
        // crosses the limit.
        _ar.Host.Step(ArSession.RestartFrames);
        Assert.True(TowerDrawn(), "a restart's frames keep the page found");
        _ar.Host.Step();
        Assert.False(TowerDrawn(), "a camera off for longer shows no content on a picture that no longer moves");

        ArCamera().Enabled = true;
        _ar.Host.Step();
        Assert.True(TowerDrawn());
    }

    /// <summary>
    /// Inactive objects are searched as well, so the camera is found whatever its state.
    /// </summary>
    private ArCamera ArCamera() => _ar.Host.World.FindObjectOfType<ArCamera>(includeInactive: true)!;

    private bool TowerDrawn()
    {
        var view = _ar.Host.World.ActiveScene.AllObjects().Single(o => o.Name == "Camera").GetComponent<Camera>()!;
        var tower = _ar.Host.World.ActiveScene.AllObjects().Single(o => o.Name == "Tower").GetComponentsInChildren<Renderer>(includeInactive: true);
        // All of the tower's renderers must be drawn. The length check is needed because any set
        // is a superset of an empty one, so a tower without renderers would pass as drawn.
        return tower.Length > 0 && _draws.Of(view).IsSupersetOf(tower);
    }
}
