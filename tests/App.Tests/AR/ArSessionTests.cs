/*
 * Checks what the AR session makes of tracking results: page statuses, the poses of camera and
 * pages, and the placing of the camera picture on the screen. The tests script the backend with
 * Set and Clear, and a host step then carries the script into the session, so a status must be set
 * before the step that should show it. The picture tests compare the session's screen rectangle
 * with the view camera's projection and with sizes worked out by hand.
 */
using System.Numerics;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class ArSessionTests
{
    /// <summary>
    /// Keeps each call as a pair of previous and new status in order of arrival, so that one
    /// comparison covers values, order and number of calls.
    /// </summary>
    private sealed class Recorder : ITrackableEventHandler
    {
        public readonly List<(TrackableStatus, TrackableStatus)> Calls = new();

        public void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus) => Calls.Add((previousStatus, newStatus));
    }

    [Fact]
    public void Handlers_hear_the_status_at_registration_and_every_change_after()
    {
        using var rig = new ArTestRig();
        var page = rig.Page("tower_model");
        var handler = new Recorder();
        page.RegisterTrackableEventHandler(handler);
        rig.Host.Step();
        rig.Backend.Set("tower_model", TrackableStatus.Detected);
        rig.Host.Step();
        rig.Backend.Set("tower_model", TrackableStatus.Tracked);
        // Three steps with an unchanged status must add a single call, the change from Detected to
        // Tracked.
        rig.Host.Step(3);
        rig.Backend.Set("tower_model", TrackableStatus.ExtendedTracked);
        rig.Host.Step();
        rig.Backend.Clear("tower_model");
        rig.Host.Step();
        // Each call's previous status is the new status of the call before; the first pair has
        // NoPose twice because nothing has been tracked yet.
        Assert.Equal(
            [(TrackableStatus.NoPose, TrackableStatus.NoPose), (TrackableStatus.NoPose, TrackableStatus.Detected),
             (TrackableStatus.Detected, TrackableStatus.Tracked), (TrackableStatus.Tracked, TrackableStatus.ExtendedTracked),
             (TrackableStatus.ExtendedTracked, TrackableStatus.NoPose)],
            handler.Calls);
    }

    [Fact]
    public void The_camera_moves_against_the_first_tracked_page_and_other_pages_are_placed_relative_to_it()
    {
        using var rig = new ArTestRig();
        var anchor = rig.Page("a");
        anchor.Transform.Position = new Vector3(1, 0, 2);
        var other = rig.Page("b");
        rig.Backend.Set("a", TrackableStatus.Tracked, ScriptedTrackingBackend.FacingCamera(0.5f));
        // The translation is multiplied on the right, so it applies after the facing pose and
        // shifts the page 0.2 along the camera's own x axis. The last check therefore measures
        // along camera.Right and not along a world axis.
        rig.Backend.Set("b", TrackableStatus.Tracked, ScriptedTrackingBackend.FacingCamera(0.5f) * Matrix4x4.CreateTranslation(0.2f, 0, 0));
        rig.Host.Step();

        var camera = rig.ArCameraObject.Transform;
        // The anchor stays at (1, 0, 2) and the camera takes up the 0.5 distance, which puts it at
        // (1, 0.5, 2) looking straight down.
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 2), camera.Position) < 1e-4f, camera.Position.ToString());
        Assert.True(Vector3.Distance(-Vector3.UnitY, camera.Forward) < 1e-4f, camera.Forward.ToString());
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), anchor.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(anchor.Transform.Position + 0.2f * camera.Right, other.Transform.Position) < 1e-4f, other.Transform.Position.ToString());
    }

    [Fact]
    public void A_camera_component_disabled_past_a_restart_or_a_stopped_tracker_reports_every_page_lost()
    {
        using var rig = new ArTestRig();
        var page = rig.Page("p");
        rig.Backend.Set("p", TrackableStatus.Tracked);
        rig.Host.Step();
        Assert.Equal(TrackableStatus.Tracked, page.CurrentStatus);
        rig.Camera.Enabled = false;
        // The backend goes on reporting the page as tracked, so the loss comes from the session
        // alone. It lets RestartFrames steps pass with the camera off, which keeps pages through a
        // short restart, and drops them on the step after.
        rig.Host.Step(ArSession.RestartFrames);
        Assert.Equal(TrackableStatus.Tracked, page.CurrentStatus);
        rig.Host.Step();
        Assert.Equal(TrackableStatus.NoPose, page.CurrentStatus);
        Assert.False(rig.Backend.CameraOn);
        // With the camera enabled again, the stopped tracker is what must hold the page at NoPose.
        rig.Camera.Enabled = true;
        rig.Session.StopTracker();
        rig.Host.Step();
        Assert.Equal(TrackableStatus.NoPose, page.CurrentStatus);
        rig.Session.StartTracker();
        rig.Host.Step();
        Assert.Equal(TrackableStatus.Tracked, page.CurrentStatus);
    }

    [Fact]
    public void A_background_listener_that_registers_after_the_background_was_set_up_hears_of_it_at_once()
    {
        using var rig = new ArTestRig();
        var early = 0;
        rig.Session.RegisterVideoBackgroundChangedCallback(() => early++);
        rig.Backend.CameraTexture = new Texture2D(640, 480);
        rig.Host.Step(2);
        var late = 0;
        rig.Session.RegisterVideoBackgroundChangedCallback(() => late++);
        rig.Host.Step(2);
        // The late listener is called once although the background was set up before it
        // registered, and its registration does not call the early one a second time.
        Assert.Equal((1, 1), (early, late));
    }

    /// <summary>Screens portrait and landscape, the view the whole screen or the band between a 112 px header and a 140 px bar.</summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(960, 540, true)]
    [InlineData(1000, 400, false)]
    public void A_point_in_front_of_the_camera_is_drawn_where_the_camera_picture_shows_it(int width, int height, bool band)
    {
        using var rig = new Colouring.ColouringRig();
        (rig.Rig.Host.World.Screen.Width, rig.Rig.Host.World.Screen.Height) = (width, height);
        if (band)
        {
            // Screen y counts from the bottom, so the header starts at height - 112 and the bar at
            // 0.
            rig.View.rect = ViewportBand.Between(width, height, new RectF(0, height - 112, width, 112), new RectF(0, 0, width, 140));
        }
        rig.Step();
        var image = rig.Rig.Backend.ImageInfo;
        var picture = rig.Rig.Session.VideoBackgroundScreenRect;
        // The first point lies on the optical axis and must land on the image's principal point;
        // the other two are off to either side at different depths, which tests the division by Z.
        foreach (var local in new[] { new Vector3(0, 0, 1), new Vector3(0.12f, -0.07f, 0.6f), new Vector3(-0.3f, 0.15f, 2) })
        {
            // Where the camera's own image has the point (pixels, y down), then where the picture shows that pixel.
            var u = image.Fx * local.X / local.Z + image.Cx;
            var v = image.Cy - image.Fy * local.Y / local.Z;
            // Image rows run down and screen y runs up, hence 1 - v / Height: row 0 falls on the
            // picture's top edge.
            var shown = new Vector2(picture.X + u / image.Width * picture.Width, picture.Y + (1 - v / image.Height) * picture.Height);
            var drawn = rig.View.WorldToScreenPoint(rig.View.Transform.TransformPoint(local));
            Assert.True(Vector2.Distance(shown, new Vector2(drawn.X, drawn.Y)) < 0.05f, $"{local} drawn at {drawn}, the picture shows it at {shown}");
        }
    }

    [Fact]
    public void The_video_background_tells_its_texture_and_image_sizes_its_place_over_the_view_cameras_rectangle_and_its_rotation()
    {
        using var rig = new ArTestRig();
        (rig.Host.World.Screen.Width, rig.Host.World.Screen.Height) = (540, 960);
        rig.Backend.ImageInfo = new CameraImageInfo(640, 480, 550, 550, 320, 240);
        rig.Backend.CameraTexture = new Texture2D(1024, 512);
        rig.Backend.TextureRotation = CameraTextureRotation.Sensor;

        Assert.Equal(new VideoTextureInfo(1024, 512, 640, 480), rig.Session.VideoTextureInfo);
        // The picture covers the screen and keeps the image's shape: the scale is the larger of
        // 540 / 640 and 960 / 480, so 2, which gives 1280 by 960. The surplus width is split
        // evenly, (540 - 1280) / 2 = -370. The texture's own 1024 by 512 plays no part.
        Assert.Equal(new RectF(-370, 0, 1280, 960), rig.Session.VideoBackgroundScreenRect);
        Assert.Equal(CameraTextureRotation.Sensor, rig.Session.VideoTextureRotation);

        var view = rig.Host.CreateObject("Camera", rig.ArCameraObject.Transform).AddComponent<Camera>();
        view.rect = new RectF(0, 140 / 960f, 1, 708 / 960f);
        // Now the view camera's band of 540 by 708 is what must be covered: the scale is 708 / 480
        // = 1.475, the width 944, the left edge (540 - 944) / 2 = -202, and the bottom edge the
        // band's own 140.
        Assert.Equal(new RectF(-202, 140, 944, 708), rig.Session.VideoBackgroundScreenRect);
    }
}
