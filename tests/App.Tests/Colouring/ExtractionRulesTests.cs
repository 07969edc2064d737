/*
 * Checks the rules that cut a page out of the camera picture and judge whether it lies well in
 * view, then the start-up behaviour of the tracking components. The geometry tests call static
 * functions with numbers worked out by hand. The others build a HeadlessHost, attach components
 * and advance frames with Step, because part of the components' work happens in those frames. Each
 * such test owns its host and disposes of it at the end, so no world is shared between tests.
 */
using System.Numerics;
using Trailbook.Colouring.Extraction;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Colouring;

public sealed class ExtractionRulesTests
{
    [Fact]
    public void The_mapping_parameters_of_the_worked_example_place_the_screen_inside_the_video_texture()
    {
        // The picture covers 1280 screen pixels with 640 of video, so a screen 1080 wide shows 540
        // of them and cuts 50 off each side; 1024 - 540 - 50 leaves 434. All 480 rows show, which
        // is 15/16 of 512 with 1/16 over. The divisors are powers of two, so exact float equality
        // holds.
        var m = VideoMapping.Compute(1080, 960, 1280, 960, 640, 480, 1024, 512);
        Assert.Equal(new VideoMapping(434f / 1024, 540f / 1024, 50f / 1024, 1f / 16, 15f / 16, 0), m);
    }

    /// <summary>
    /// Limited by width, the height is width / ratio: 1080 / 2 = 540, centred at (1920 - 540) / 2 =
    /// 690. Otherwise the width is height * ratio: 1080 * 1 = 1080, centred at (1920 - 1080) / 2 =
    /// 420.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2f, true, 0, 690, 1080, 540)]
    [InlineData(1080, 1920, 0.5625f, false, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 1f, false, 420, 0, 1080, 1080)]
    public void The_crop_keeps_the_page_s_proportions_from_the_middle_of_the_picture(int width, int height, float ratio, bool widthLimited, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), PageCrop.For(width, height, ratio, widthLimited));
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 0.8f, 0.8f, true)]
    [InlineData(0.3f, 0.25f, 0.7f, 0.75f, true)]
    [InlineData(0.19f, 0.3f, 0.7f, 0.7f, false)]
    [InlineData(0.3f, 0.3f, 0.7f, 0.81f, false)]
    public void A_page_is_inside_the_guide_with_its_corners_on_the_edges_included(float x0, float y0, float x1, float y1, bool inside)
    {
        Span<Vector2> corners = [new(x0, y0), new(x1, y1), new(x0, y1), new(x1, y0)];
        // The guide is given as x, y, width and height, so its far edges lie at 0.2 + 0.6 = 0.8.
        // The last two cases each cross a single edge, with 0.19 and 0.81.
        Assert.Equal(inside, StabilityRules.Inside(corners, new Vector4(0.2f, 0.2f, 0.6f, 0.6f)));
    }

    /// <summary>A narrow page lying along the view below the camera, its near end at the centre's depth.</summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(2.25f, false)]
    public void A_page_reaching_behind_the_camera_is_outside_the_guide_though_its_corners_ahead_are_inside(float centreDepth, bool inside)
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        var quad = host.CreateObject("Quad");
        quad.Transform.Position = new Vector3(0, -0.05f, centreDepth);
        // The stretch along z is what carries the near end behind the camera when the centre comes
        // from 3 to 2.25. A point behind the camera has no meaningful screen position, so judging
        // by the corners ahead alone would accept this page.
        quad.Transform.LocalScale = new Vector3(0.004f, 1, 0.55f);
        quad.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        var checker = quad.AddComponent<TargetStabilityChecker>();
        checker.EasyARExtractor = host.CreateObject("Extractor").AddComponent<EasyARExtractor>();
        checker.Initialize(camera);
        host.Step();
        Assert.Equal(inside, checker.CheckMarkerIn(false));
    }

    /// <summary>The garden book's guide: the page inside 0.1 to 0.9 of the view and spanning at least 0.4 of it.</summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.7f, 0.8f, PageFit.Fits)]
    [InlineData(0.25f, 0.3f, 0.75f, 0.7f, PageFit.Fits)]
    [InlineData(0.4f, 0.35f, 0.6f, 0.65f, PageFit.TooFar)]
    [InlineData(0.2f, 0.05f, 0.8f, 0.95f, PageFit.TooClose)]
    [InlineData(0.05f, 0.3f, 0.4f, 0.8f, PageFit.OffCentre)]
    [InlineData(float.NaN, 0.3f, 0.4f, 0.8f, PageFit.TooClose)]
    public void A_page_fits_for_its_picture_filling_40_to_80_percent_of_the_view_and_otherwise_says_which_way_to_move(float x0, float y0, float x1, float y1, PageFit fit)
    {
        Span<Vector2> corners = [new(x0, y0), new(x1, y1), new(x0, y1), new(x1, y0)];
        // 0.2 by 0.3 is under the 0.4 minimum, a height of 0.9 exceeds the guide's 0.8, and 0.35
        // by 0.5 is big enough on its longer side but starts at 0.05, left of the guide.
        // Comparisons with NaN are false, so that case pins down that a broken corner does not
        // pass as a fit.
        Assert.Equal(fit, StabilityRules.Fit(corners, new Vector4(0.1f, 0.1f, 0.8f, 0.8f), 0.4f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(59.5f, true)]
    [InlineData(60f, false)]
    [InlineData(61f, false)]
    public void A_page_faces_the_camera_below_sixty_degrees_only(float tiltDegrees, bool faces)
    {
        var normal = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180));
        // The view direction is opposite to the untilted normal, so a tilt of 0 means face to
        // face. The limit itself is excluded: 59.5 passes and 60 does not.
        Assert.Equal(faces, StabilityRules.Faces(normal, -Vector3.UnitY, 60));
    }

    [Theory]
    [InlineData(true, FocusMode.ContinuousAuto)]
    [InlineData(false, FocusMode.Normal)]
    public void The_adapter_asks_for_continuous_focus_and_falls_back_to_normal_focus(bool continuousAccepted, FocusMode focus)
    {
        using var host = new HeadlessHost();
        var backend = new ScriptedTrackingBackend();
        if (!continuousAccepted)
        {
            // The mode has to go before the adapter starts, so that its first request is the one
            // refused.
            backend.SupportedFocusModes.Remove(FocusMode.ContinuousAuto);
        }
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("VuforiaManager").AddComponent<VuforiaManager>().Initialize(null, []);
        host.Step(3);
        Assert.Equal(focus, session.FocusMode);
    }

    [Fact]
    public void A_page_without_an_image_target_says_where_it_belongs_and_never_reports()
    {
        using var host = new HeadlessHost();
        var page = host.CreateObject("Loose page").AddComponent<ArTarget>();
        // Both events feed one counter, so a single zero at the end rules out a found report as
        // well as a lost one.
        var reports = 0;
        page.OnTargetTracked += _ => reports++;
        page.OnTargetLost += _ => reports++;
        page.Initialize();
        host.Step(2);
        Assert.Single(host.Log, e => e.Level == LogLevel.Error && e.Message == "Loose page: ArTarget must be placed on an image-target object");
        Assert.Null(page.ImageTargetBehaviour);
        Assert.Equal(0, reports);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_adapter_says_the_session_is_ready_on_the_second_of_its_two_conditions_in_either_order(bool sessionFirst)
    {
        using var host = new HeadlessHost();
        var manager = host.CreateObject("VuforiaManager").AddComponent<VuforiaManager>();
        var (ready, video) = (0, 0);
        manager.OnVuforiaInitialized += () => ready++;
        manager.OnVuforiaVideoInitialized += () => video++;
        Action first = sessionFirst ? manager.OnVuforiaInitializedHandler : manager.OnVideoBackgroundStateChangedHandler;
        Action second = sessionFirst ? manager.OnVideoBackgroundStateChangedHandler : manager.OnVuforiaInitializedHandler;

        first();
        Assert.Equal(0, ready);
        second();
        // Repeating the video notification shows that neither event is raised a second time.
        manager.OnVideoBackgroundStateChangedHandler();
        Assert.Equal((1, 1), (ready, video));
    }
}
