/*
 * Steps a headless host through the garden book's scene and checks when a page's picture is
 * extracted, where it goes and what starts the wait over. The constructor installs the scripted
 * tracker and loads the scene; tests then place pages through Hold and read the outcome from
 * Extracted, the log or the painter. TextureGrabber.instance and the extractor's debug flag are
 * static and outlive a test, so Dispose resets both. Hold times add up, and together the tests
 * place the end of the wait after 1.25 s and by 1.6 s.
 */
using System.Numerics;
using Trailbook.Colouring;
using Trailbook.Colouring.Extraction;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Startup;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Scenes;

/// <summary>
/// The colouring book's scene as its bundle delivers it, on a tracker whose page statuses the tests
/// set: page 2's whole-page extraction waits for the page to be held steady inside the guide.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class ColouringSceneTests : IClassFixture<BuiltTowerContent>, IDisposable
{
    private const string Product = "ostrel_clr_garden";
    private const string Butterfly = "garden_butterfly";
    private const string Flower = "garden_flower";

    /// <summary>Page 2 a metre ahead, facing the camera: it lies inside the guide rectangle.</summary>
    private static readonly Matrix4x4 Held = ScriptedTrackingBackend.FacingCamera(1.1f);

    private readonly HeadlessHost _host = new();
    private readonly ScriptedTrackingBackend _backend = new() { CameraTexture = new Texture2D(1280, 720, TextureFormat.RGB24) };

    public ColouringSceneTests(BuiltTowerContent content)
    {
        // Cleared before the scene loads, so a grabber left by an earlier test cannot make
        // Extracted true here.
        TextureGrabber.instance = null;
        var session = ArSession.Install(_host.World, _backend);
        _backend.DatabaseTargets.AddRange([new ImageTargetInfo(Flower, new Vector2(0.21f, 0.297f)), new ImageTargetInfo(Butterfly, new Vector2(0.21f, 0.297f))]);
        AppTypes.Register(_host.World);
        SceneBundle.Load(_host.World.Scenes, content.BundleOf(Product));
        _host.World.Scenes.LoadScene(Product);
        session.LoadDatabase("pages.xml", "pages.dat");
        _host.Step(5);
    }

    public void Dispose()
    {
        // The debug flag goes back to true here because a test that fails after switching it off
        // would otherwise silence later tests.
        _host.Dispose();
        TextureGrabber.instance = null;
        EasyARExtractor._displayDebugMessages = true;
    }

    /// <summary>
    /// Without a grabber the null-conditional read gives null, so this is false rather than an
    /// exception.
    /// </summary>
    private bool Extracted => TextureGrabber.instance?.extractedTexture is not null;

    private void Hold(string page, Matrix4x4 pose, float seconds)
    {
        // The page keeps this status and pose after the call, so two calls with the same pose make
        // one unbroken hold: 1.25 s and then 0.5 s count as 1.75 s.
        _backend.Set(page, TrackableStatus.Tracked, pose);
        _host.StepSeconds(seconds);
    }

    [Fact]
    public void A_page_held_steady_inside_the_guide_is_extracted_after_its_time_and_its_model_wears_it_except_the_exceptionpoly()
    {
        // Nothing at 1.25 s and a picture by 1.75 s brackets the wait without depending on the
        // exact frame.
        Hold(Butterfly, Held, 1.25f);
        Assert.False(Extracted);
        Hold(Butterfly, Held, 0.5f);
        Assert.True(Extracted);
        Assert.True(_host.Logged(EasyARExtractor.LogPrefix + "Handle texture extracted"));

        var texture = TextureGrabber.instance!.extractedTexture!;
        // The picture has the page's proportions: 540 * 0.297 / 0.21 = 763.7, cut to 763.
        Assert.Equal((540, 763), (texture.Width, texture.Height));
        _host.Step();
        var butterfly = _host.World.Find("Butterfly")!;
        Assert.Same(texture, butterfly.Transform.Find("Wings")!.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.NotSame(texture, butterfly.Transform.Find(ApplyARTextureToChildren.ExceptionName)!.GetComponent<Renderer>()!.SharedMaterial!.MainTexture);
        // A second such line would mean the texture had been applied to the wings more than once.
        Assert.Single(_host.Log, e => e.Message == "Applying texture to: Wings");
    }

    [Fact]
    public void One_unsteady_frame_starts_the_wait_again()
    {
        // 1 s plus 1.25 s would be long enough if the wait carried on across the jump, so the
        // missing picture shows that it began anew. Counted from the jump, 1.25 + 0.5 = 1.75 s is
        // enough again.
        Hold(Butterfly, Held, 1f);
        // A jump far out of the guide: the camera's smoothing takes only part of it in one frame.
        Hold(Butterfly, Matrix4x4.CreateTranslation(1f, 0, 0) * Held, _host.FrameTime);
        Hold(Butterfly, Held, 1.25f);
        Assert.False(Extracted);
        Hold(Butterfly, Held, 0.5f);
        Assert.True(Extracted);
    }

    [Fact]
    public void A_page_tilted_sixty_one_degrees_is_never_steady()
    {
        // The left factor applies first with these row-vector matrices, so the page tilts about
        // its own axis before it is placed ahead of the camera. 3 s is well past the usual wait.
        Hold(Butterfly, Matrix4x4.CreateRotationX(61 * MathF.PI / 180) * Held, 3f);
        Assert.False(Extracted);
        Assert.Equal(0, _host.World.FindObjectOfType<TextureExtractor>()!.StableTime);
    }

    [Fact]
    public void Losing_another_page_leaves_the_extraction_of_the_page_in_view_running_and_losing_that_page_cancels_it()
    {
        var facade = _host.World.FindObjectOfType<EasyARExtractor>()!;
        var flower = _host.World.Find("GardenFlowerPage")!.GetComponent<ImageTargetBehaviour>()!;
        Hold(Butterfly, Held, 0.5f);
        // Called directly for a page that is not in view, while the butterfly stays tracked. 0.5 +
        // 1.3 = 1.8 s completes the wait if this loss leaves it alone.
        facade.HandleOnTrackingLost(flower);
        Hold(Butterfly, Held, 1.3f);
        Assert.True(Extracted);

        // Emptied so that Extracted can report a second picture.
        TextureGrabber.instance!.extractedTexture = null;
        _backend.Clear(Butterfly);
        _host.Step(2);
        Hold(Butterfly, Held, 0.8f);
        _backend.Clear(Butterfly);
        _host.Step(2);
        // 0.8 + 1 = 1.8 s would complete a wait that survived the loss. Counted from the page's
        // return it is 1 s, and the next 0.8 s completes it.
        Hold(Butterfly, Held, 1f);
        Assert.False(Extracted);
        Hold(Butterfly, Held, 0.8f);
        Assert.True(Extracted);
    }

    [Fact]
    public void A_second_page_found_during_the_wait_starts_its_own_full_wait_and_its_picture_is_delivered_once()
    {
        var facade = _host.World.FindObjectOfType<EasyARExtractor>()!;
        var flower = _host.World.Find("GardenFlowerPage")!.GetComponent<ImageTargetBehaviour>()!;
        Hold(Butterfly, Held, 1f);
        _backend.Set(Flower, TrackableStatus.Tracked, Held);
        facade.HandleOnTrackingFound(flower);
        // By now the butterfly has been held for 2 s but the flower for 1 s, so a missing picture
        // means that the flower's wait replaced the first. At 1.6 s the flower's own wait is over.
        Hold(Butterfly, Held, 1f);
        Assert.False(Extracted);
        Hold(Butterfly, Held, 0.6f);
        Assert.True(Extracted);
        Assert.Same(flower, facade.currentTarget);
        // Two more seconds give a leftover wait time to deliver a second picture, which would add
        // another log line.
        _host.StepSeconds(2);
        Assert.Single(_host.Log, e => e.Message == EasyARExtractor.LogPrefix + "Handle texture extracted");
    }

    /// <summary>Found in one frame: its end starts the wait, the next frame's end asks for the picture, which the frame after delivers.</summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, null)]
    public void Without_the_stability_check_the_picture_is_asked_for_two_frame_ends_after_the_page_is_found(bool checkStability, int? framesUntilExtracted)
    {
        _host.World.FindObjectOfType<EasyARExtractor>()!.checkStability = checkStability;
        _backend.Set(Butterfly, TrackableStatus.Tracked, Held);
        // The page is found in this frame, so counting starts with the next one.
        _host.Step();
        int? frames = null;
        for (var frame = 1; frame <= 10 && frames is null; frame++)
        {
            // The loop ends at the first frame with a picture. With the check on, ten frames are
            // too few for the wait and the count stays null.
            _host.Step();
            frames = Extracted ? frame : null;
        }
        Assert.Equal(framesUntilExtracted, frames);
    }

    [Fact]
    public void With_debug_lines_off_the_extractor_writes_none()
    {
        EasyARExtractor._displayDebugMessages = false;
        var before = _host.Log.Count;
        Hold(Butterfly, Held, 1.8f);
        Assert.True(Extracted);
        Assert.DoesNotContain(_host.Log.Skip(before), e => e.Message.StartsWith("EasyARExtractor : ", StringComparison.Ordinal));
        // With the flag on again the loss does write its line, so the silence above came from the
        // flag and not from an idle extractor.
        EasyARExtractor._displayDebugMessages = true;
        _backend.Clear(Butterfly);
        _host.Step(2);
        Assert.True(_host.Logged("EasyARExtractor : Handle tracking lost"));
    }

    [Fact]
    public void The_grabber_shows_the_picture_400_pixels_wide_in_the_corner_when_asked_and_the_sample_listener_always()
    {
        var painter = RecordingPainter.Install(_host.World);
        Hold(Butterfly, Held, 1.8f);
        var texture = TextureGrabber.instance!.extractedTexture!;
        Assert.DoesNotContain(painter.Calls, c => c.Texture == texture);
        TextureGrabber.instance.debugExtractedImage = true;
        _host.Step();
        // 540 x 763: 763 * 400 / 540 in whole pixels.
        Assert.Equal(new RectF(0, 0, 400, 565), Assert.Single(painter.Calls, c => c.Texture == texture).Rect);

        // Switched off so that the single painting counted at the end comes from the sample and
        // not from the grabber.
        TextureGrabber.instance.debugExtractedImage = false;
        var facade = _host.World.FindObjectOfType<EasyARExtractor>()!;
        var sampleObject = _host.CreateObject("Sample");
        // The object is inactive while the component is added, which holds back its start-up until
        // easyARExtractor is set.
        sampleObject.SetActive(false);
        var sample = sampleObject.AddComponent<Sample>();
        sample.easyARExtractor = facade;
        sampleObject.SetActive(true);
        Assert.Same(sample, facade.listener);
        _backend.Clear(Butterfly);
        _host.Step(2);
        Hold(Butterfly, Held, 1.8f);
        Assert.NotNull(sample.extractedTexture);
        Assert.Equal(new RectF(0, 0, 400, 565), Assert.Single(painter.Calls, c => c.Texture == sample.extractedTexture).Rect);
    }

    /// <summary>7 stands for the material's own value, which an orientation without a code leaves.</summary>
    [Theory]
    [InlineData(CameraTextureRotation.Sensor, ScreenOrientation.LandscapeRight, 1)]
    [InlineData(CameraTextureRotation.Sensor, ScreenOrientation.LandscapeLeft, 0)]
    [InlineData(CameraTextureRotation.Sensor, ScreenOrientation.Portrait, 10)]
    [InlineData(CameraTextureRotation.Sensor, ScreenOrientation.PortraitUpsideDown, 11)]
    [InlineData(CameraTextureRotation.Sensor, ScreenOrientation.AutoRotation, 7)]
    [InlineData(CameraTextureRotation.Upright, ScreenOrientation.Portrait, 0)]
    [InlineData(CameraTextureRotation.Upright, ScreenOrientation.LandscapeRight, 0)]
    public void The_mapping_is_told_the_screen_orientation_of_a_turned_video_texture(CameraTextureRotation rotation, ScreenOrientation orientation, int code)
    {
        var mapper = _host.World.FindObjectOfType<VideoMapper>()!;
        var page = _host.World.Find("GardenButterflyPage")!.GetComponent<ImageTargetBehaviour>()!;
        var material = mapper.GetComponent<Renderer>()!.Material;
        // Set beforehand so that an untouched value can be told from a written 0: Sensor with
        // AutoRotation leaves 7, while Upright with Portrait writes 0.
        material.SetInt("_orientation", 7);
        _backend.TextureRotation = rotation;
        _host.World.Screen.DeviceOrientation = orientation;
        mapper.FeedNewTarget(page);
        Assert.Equal(code, material.GetInt("_orientation"));
    }

    [Fact]
    public void A_snapshot_of_another_size_replaces_the_cached_texture()
    {
        // The extraction leaves a 540 by 763 texture in the cache. Asking for 270 by 480 disposes
        // it and makes another, so a texture taken from the mapper must not be used after a change
        // of size.
        Hold(Butterfly, Held, 1.8f);
        var mapper = _host.World.FindObjectOfType<VideoMapper>()!;
        var first = (Texture2D)TextureGrabber.instance!.extractedTexture!;
        var second = mapper.GetCroppedTexture(new RenderTexture(270, 480));
        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.Equal("verticalCroppedTexture", second.Name);
        Assert.Same(second, mapper.GetCroppedTexture(new RenderTexture(270, 480)));
    }
}
