/*
 * Checks how a region lying on a page gets texture coordinates into the camera image. ColouringRig
 * supplies a view camera, a capture object and a scripted backend; a test changes the pose, screen
 * or backend, steps the rig, then reads the capture's flips, scale, events and mesh coordinates.
 * The first step of some length lets the capture find its mesh, camera and background plane, so
 * tests that need a running capture take it before they measure. Changes made afterwards show up
 * only once the rig is stepped again, except for calls made directly on the capture.
 */
using System.Numerics;
using Trailbook.Colouring;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Colouring;

public sealed class RegionCaptureTests
{
    /// <summary>
    /// The far edge is a viewport position with the centre at 0.5, so the scale is 1 / (2 * maxX -
    /// 1): 1.1 gives 1 / 1.2 and 1.5 gives 1 / 2. At 0.5 the divisor is zero and below that it is
    /// negative, which is why those cases have no scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.1f, 1 / 1.2f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(0.5f, null)]
    [InlineData(0.3f, null)]
    public void The_background_scale_follows_the_planes_far_edge_and_has_none_where_the_plane_misses_the_centre(float maxX, float? scale)
    {
        var found = BackgroundScale.FromFarEdge(maxX);
        Assert.Equal(scale.HasValue, found.HasValue);
        if (scale is { } expected)
        {
            Assert.Equal(expected, found!.Value, 5);
        }
    }

    /// <summary>
    /// Turning the device by 180 degrees inverts both flips. Changing to the front camera inverts
    /// only X in the landscape orientations and only Y in the portrait ones, so a changed row
    /// should keep both patterns.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.LandscapeRight, false, true, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, false, false, true)]
    [InlineData(ScreenOrientation.Portrait, false, true, true)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false, false, false)]
    [InlineData(ScreenOrientation.LandscapeRight, true, false, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, true, true, true)]
    [InlineData(ScreenOrientation.Portrait, true, true, false)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, true, false, true)]
    public void A_turned_video_texture_is_mirrored_by_the_flip_table_and_an_upright_one_never(ScreenOrientation orientation, bool front, bool flipX, bool flipY)
    {
        Assert.Equal((flipX, flipY), FlipTable.For(orientation, front, CameraTextureRotation.Sensor));
        Assert.Equal((false, false), FlipTable.For(orientation, front, CameraTextureRotation.Upright));
        // AutoRotation is not an actual orientation, so the table answers null, which a caller
        // must tell apart from "no flips".
        Assert.Null(FlipTable.For(ScreenOrientation.AutoRotation, front, CameraTextureRotation.Sensor));
    }

    [Fact]
    public void The_automatic_chooser_sets_the_flips_on_an_orientation_change_only_so_a_manual_choice_holds_until_the_next()
    {
        using var rig = new ColouringRig();
        // An upright texture would give no flips in any orientation, and the chooser's work would
        // be invisible.
        rig.Rig.Backend.TextureRotation = CameraTextureRotation.Sensor;
        var chooser = rig.CaptureObject.AddComponent<VuforiaDeviceOrientation>();
        rig.Step();
        Assert.Equal((true, true), (rig.Capture.FlipX, rig.Capture.FlipY));
        // Stands for the user's manual choice. The 0.2 seconds that follow cover further updates
        // with the orientation unchanged, in which the chooser must not write the flips again.
        rig.Capture.FlipX = false;
        rig.Step(0.2f);
        Assert.False(rig.Capture.FlipX);
        rig.Rig.Host.World.Screen.DeviceOrientation = ScreenOrientation.LandscapeLeft;
        rig.Step();
        Assert.Equal((false, true), (rig.Capture.FlipX, rig.Capture.FlipY));
        Assert.Equal(ScreenOrientation.LandscapeLeft, chooser.Orient);
    }

    /// <summary>The view is the whole screen, or the band between a 112 px header and a 140 px bottom bar.</summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, false)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, false)]
    [InlineData(ScreenOrientation.LandscapeRight, false)]
    [InlineData(ScreenOrientation.Portrait, true)]
    [InlineData(ScreenOrientation.LandscapeLeft, true)]
    public void Each_vertex_samples_the_camera_image_where_the_vertex_is_seen_on_screen_in_every_orientation_and_view(ScreenOrientation orientation, bool betweenBars)
    {
        using var rig = new ColouringRig();
        var screen = rig.Rig.Host.World.Screen;
        screen.DeviceOrientation = orientation;
        if (orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
        {
            (screen.Width, screen.Height) = (960, 540);
        }
        if (betweenBars)
        {
            // Screen y counts up from the bottom, so the header starts at height - 112. On the 960
            // by 540 landscape screen the view is left with 540 - 112 - 140 = 288 rows, from 140
            // to 428.
            rig.View.rect = ViewportBand.Between(screen.Width, screen.Height, new RectF(0, screen.Height - 112, screen.Width, 112), new RectF(0, 0, screen.Width, 140));
        }
        rig.CaptureObject.AddComponent<VuforiaDeviceOrientation>();
        // Off the middle in both x and y, so that a wrong flip or a swap of axes moves the
        // coordinates instead of cancelling out.
        rig.CaptureObject.Transform.Position = new Vector3(0.03f, -0.02f, 0.5f);
        rig.Step(0.3f);
        Assert.True(rig.Capture.IsInitialized);
        // The view camera must leave out the capture layer, or the capture mesh would be drawn
        // over the page on screen.
        Assert.Equal(0, rig.View.cullingMask & (1 << ColouringRig.CaptureLayer));

        var image = rig.Rig.Session.VideoBackgroundScreenRect;
        var uvs = rig.Uvs;
        foreach (var k in new[] { 0, 60, 120 })
        {
            var seen = rig.View.WorldToScreenPoint(rig.VertexWorld(k));
            // Coordinates are measured against the rectangle of the camera image, not the screen
            // or the view band: the distance from the image's corner divided by the image's size
            // gives 0 to 1 across the picture.
            var expected = new Vector2((seen.X - image.X) / image.Width, (seen.Y - image.Y) / image.Height);
            Assert.True(Vector2.Distance(expected, uvs[k]) < 1e-3f, $"vertex {k}: {uvs[k]}, the camera image has it at {expected}");
        }
    }

    [Fact]
    public void On_a_turned_texture_in_portrait_the_coordinates_swap_axes_and_on_an_upright_one_they_do_not()
    {
        using var rig = new ColouringRig();
        // The shift along x alone makes the two coordinates of the vertex differ, which the swap
        // needs to be visible.
        rig.CaptureObject.Transform.Position = new Vector3(0.04f, 0, 0.5f);
        rig.Step(0.3f);
        var upright = rig.Uvs[60];
        rig.Rig.Backend.TextureRotation = CameraTextureRotation.Sensor;
        rig.Step();
        var turned = rig.Uvs[60];
        Assert.True(Vector2.Distance(upright, new Vector2(turned.Y, turned.X)) < 1e-4f, $"{upright} against {turned}");
        // Guards the comparison above: with nearly equal coordinates, swapped and unswapped would
        // look the same.
        Assert.True(MathF.Abs(upright.X - upright.Y) > 0.05f);
    }

    [Fact]
    public void Leaving_and_reentering_the_image_each_raise_their_event_once_in_the_frame_seen_and_a_disabled_capture_reports_when_enabled_again()
    {
        using var rig = new ColouringRig();
        var (outs, ins) = (0, 0);
        rig.Capture.OutOfBounds.AddListener(() => outs++);
        rig.Capture.ReturnInBounds.AddListener(() => ins++);
        rig.Step(0.5f);
        // Starting up inside the image is not a return, so neither event may have been raised yet.
        Assert.Equal((0, 0), (outs, ins));

        rig.CaptureObject.Transform.Position = new Vector3(0.3f, 0, 0.5f);
        rig.Step();
        Assert.True(rig.Capture.IsOutOfBounds);
        Assert.Equal((1, 0), (outs, ins));
        // Staying outside for half a second must not repeat the event; only the change from inside
        // to outside counts.
        rig.Step(0.5f);
        Assert.Equal((1, 0), (outs, ins));

        rig.CaptureObject.Transform.Position = new Vector3(0, 0, 0.5f);
        rig.Step();
        Assert.Equal((1, 1), (outs, ins));

        rig.Capture.Enabled = false;
        // The region leaves the image while the capture is disabled. The change stays unreported
        // until the first step after enabling, which compares the new position with the last known
        // state.
        rig.CaptureObject.Transform.Position = new Vector3(0, 0, -0.5f);
        rig.Step(0.3f);
        Assert.Equal((1, 1), (outs, ins));
        rig.Capture.Enabled = true;
        rig.Step();
        Assert.Equal((2, 1), (outs, ins));
    }

    [Fact]
    public void Without_the_background_plane_the_scale_stays_one_and_leaving_the_image_raises_no_event()
    {
        using var rig = new ColouringRig();
        rig.Capture.UseBackgroundPlane = false;
        // With the plane switched off the test hands the capture its camera texture directly.
        rig.Capture.VideoBackgroundTexure = rig.Rig.Backend.CameraTexture;
        var events = 0;
        rig.Capture.OutOfBounds.AddListener(() => events++);
        rig.Capture.ReturnInBounds.AddListener(() => events++);
        rig.Step(0.3f);
        Assert.True(rig.Capture.IsInitialized);

        rig.CaptureObject.Transform.Position = new Vector3(0.3f, 0, 0.5f);
        rig.Step(0.3f);
        // The state is still kept up to date without the plane; it is just the events that stay
        // silent.
        Assert.True(rig.Capture.IsOutOfBounds);
        rig.CaptureObject.Transform.Position = new Vector3(0, 0, 0.5f);
        rig.Step(0.3f);
        Assert.False(rig.Capture.IsOutOfBounds);
        Assert.Equal(0, events);
        Assert.Equal((1f, 1f), rig.Capture.Scale);
    }

    /// <summary>Each missing piece is named once while the capture retries, and the capture starts once it is there.</summary>
    [Theory]
    [InlineData("mesh", "Capture: RegionCapture found no mesh filter on its object")]
    [InlineData("camera", "ARCamera could not be found")]
    [InlineData("plane", "Search BackgroundPlane")]
    public void A_missing_mesh_camera_or_plane_is_named_once_and_retried_until_it_is_there(string missing, string line)
    {
        using var rig = new ColouringRig();
        // The plane is looked up before anything is renamed, because the name is the key for
        // finding it.
        var plane = rig.View.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == RegionCapture.BackgroundPlaneName).SceneObject;
        var filter = rig.CaptureObject.GetComponent<MeshFilter>()!;
        var mesh = filter.SharedMesh;
        // Each arm hides its piece at once and yields the action that brings it back, so the piece
        // is already missing when the rig is stepped below.
        var restore = missing switch
        {
            "mesh" => Hide(() => filter.SharedMesh = null, () => filter.SharedMesh = mesh),
            "camera" => Hide(() => rig.Rig.ArCameraObject.Name = "Elsewhere", () => rig.Rig.ArCameraObject.Name = "ARCamera"),
            _ => Hide(() => plane.Name = "Elsewhere", () => plane.Name = RegionCapture.BackgroundPlaneName),
        };
        rig.Step(0.5f);
        Assert.False(rig.Capture.IsInitialized);
        Assert.Single(rig.Rig.Host.Log, e => e.Message == line);

        restore();
        rig.Step(0.2f);
        Assert.True(rig.Capture.IsInitialized);
        // Counting again after the start shows that the retries and the success added no second
        // copy of the line.
        Assert.Single(rig.Rig.Host.Log, e => e.Message == line);

        static Action Hide(Action hide, Action back)
        {
            hide();
            return back;
        }
    }

    [Fact]
    public void A_region_partly_behind_the_camera_is_out_of_bounds()
    {
        using var rig = new ColouringRig();
        rig.CaptureObject.Transform.Position = new Vector3(0, 0, 0.02f);
        // Without a rotation the mesh lies along the view, so with its centre 0.02 ahead, part of
        // it reaches behind the camera, where projected positions cannot be relied on.
        rig.CaptureObject.Transform.Rotation = Quaternion.Identity;
        rig.Step(0.3f);
        Assert.True(rig.Capture.IsOutOfBounds);
    }

    [Fact]
    public void The_coordinates_are_rewritten_only_when_they_move_and_a_scale_change_of_float_noise_leaves_them()
    {
        using var rig = new ColouringRig();
        rig.Step(0.3f);
        var mesh = rig.CaptureObject.GetComponent<MeshFilter>()!.Mesh!;
        // UvVersion changes when the coordinates are written, so an equal value later means that
        // the mesh was left alone, which equal coordinates would not prove.
        var (scale, rewrites) = (rig.Capture.Scale, mesh.UvVersion);
        rig.Step(0.5f);
        Assert.Equal(rewrites, mesh.UvVersion);

        var plane = rig.View.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == RegionCapture.BackgroundPlaneName).SceneObject;
        var size = plane.Transform.LocalScale;
        // 1 + 2e-7 is about two float steps above 1: a real change in the number but not in what
        // is seen. The plane is then measured again by hand, and both the scale and the mesh must
        // stay exactly as they were.
        plane.Transform.LocalScale = size * (1 + 2e-7f);
        rig.Capture.FindBackgroundPlaneBounds(plane);
        rig.Step();
        Assert.Equal((scale, rewrites), (rig.Capture.Scale, mesh.UvVersion));

        // The counterpart: a growth of a tenth must get through, or the noise check would pass for
        // a capture that ignores the plane altogether.
        plane.Transform.LocalScale = size * 1.1f;
        rig.Capture.FindBackgroundPlaneBounds(plane);
        rig.Step();
        Assert.NotEqual(scale, rig.Capture.Scale);
        Assert.NotEqual(rewrites, mesh.UvVersion);
    }

    [Fact]
    public void A_background_that_misses_the_view_keeps_the_last_scale_and_says_so_once()
    {
        using var rig = new ColouringRig();
        rig.Step(0.3f);
        var scale = rig.Capture.Scale;
        // An X scale below 1 shows that it was measured from the plane, since a capture without
        // one stays at 1. Otherwise keeping the last scale could not be told from falling back to
        // 1.
        Assert.True(scale.X is > 0 and < 1 && scale.Y is > 0 and <= 1, scale.ToString());
        var offToTheLeft = rig.Rig.Host.CreateObject("Stray plane");
        // The plane's far edge stays left of the view's centre, the case in which BackgroundScale
        // has no answer. The second call checks that the message is not repeated.
        offToTheLeft.Transform.Position = new Vector3(-1, 0, 1);
        offToTheLeft.AddComponent<MeshFilter>().SharedMesh = Mesh.Quad();
        rig.Capture.FindBackgroundPlaneBounds(offToTheLeft);
        rig.Capture.FindBackgroundPlaneBounds(offToTheLeft);
        Assert.Equal(scale, rig.Capture.Scale);
        Assert.Single(rig.Rig.Host.Log, e => e.Message.Contains("does not cover the view", StringComparison.Ordinal));
        // Makes sure that no division by a zero width has reached the coordinates.
        Assert.All(rig.Uvs, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
    }

    [Fact]
    public void The_flip_panel_shows_the_choice_on_its_buttons_and_label_and_a_manual_flip_holds_until_the_orientation_changes()
    {
        using var rig = new ColouringRig();
        rig.Rig.Backend.TextureRotation = CameraTextureRotation.Sensor;
        var panel = rig.CaptureObject.AddComponent<VuforiaDeviceOrientationDebug>();
        var buttons = new[] { "NormalX", "NegativeX", "NormalY", "NegativeY" }.Select(n => rig.Rig.Host.CreateObject(n).AddComponent<Engine.UI.Button>()).ToArray();
        (panel.NormalX, panel.NegativeX, panel.NormalY, panel.NegativeY) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        panel.text_xy = rig.Rig.Host.CreateObject("Label").AddComponent<Engine.UI.Label>();
        rig.Step();
        // Portrait with a turned texture flips both axes. The button of the current choice is the
        // tinted one, so NormalX stays white while NegativeX does not.
        Assert.Equal("X FLIPPED  |  Y FLIPPED", panel.text_xy.text);
        Assert.Equal(Color.White, buttons[0].colors.normalColor);
        Assert.NotEqual(Color.White, buttons[1].colors.normalColor);

        panel.ManualyFlipX(false);
        rig.Step(0.2f);
        Assert.False(rig.Capture.FlipX);
        Assert.Equal("X NORMAL  |  Y FLIPPED", panel.text_xy.text);
        Assert.NotEqual(Color.White, buttons[0].colors.normalColor);
        // This orientation flips neither axis. Y was still flipped, so its change to false shows
        // that the automatic choice has taken over again.
        rig.Rig.Host.World.Screen.DeviceOrientation = ScreenOrientation.PortraitUpsideDown;
        rig.Step();
        Assert.Equal((false, false), (rig.Capture.FlipX, rig.Capture.FlipY));
    }
}
