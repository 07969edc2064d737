/*
 * Checks what happens to the captured region after its coordinates are set: a camera under the
 * capture mesh renders it into a texture, which models, a UI image and saved pictures then use.
 * Most tests build Consumers, which wires a ColouringRig, that camera and one model together, and
 * step it past the delay before the texture is made. From then on the render camera's Enabled flag
 * tells whether a frame is rendered, and ShownTexture tells what a model wears. The tests on file
 * names, tints and pages without references need only part of this set-up.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Trailbook.AR;
using Trailbook.Colouring;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Colouring;

public sealed class RenderTextureConsumersTests
{
    /// <summary>
    /// The longer side gets the full resolution and the other its share, rounded down: with sides 1
    /// and 3 the width is 512 / 3 = 170.67, so 170.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 512, 256)]
    [InlineData(1f, 3f, 170, 512)]
    [InlineData(1f, 1f, 512, 512)]
    public void The_render_texture_has_the_resolution_along_the_regions_longer_side(float scaleX, float scaleZ, int width, int height)
    {
        Assert.Equal((width, height), RenderTextureSize.For(scaleX, scaleZ, 512));
    }

    /// <summary>The capture rig with a render camera under the capture mesh and a model wearing its texture.</summary>
    private sealed class Consumers : IDisposable
    {
        public Consumers()
        {
            Capture = new ColouringRig();
            // The sides are in the ratio 2 to 1, which is where the 512 by 256 expected by several
            // tests comes from.
            Capture.CaptureObject.Transform.LocalScale = new Vector3(0.02f, 1, 0.01f);
            // As a child of the capture object the camera moves along with the region whenever a
            // test moves it.
            var cameraObject = Capture.Rig.Host.CreateObject("RenderCamera", Capture.CaptureObject.Transform);
            RenderCamera = cameraObject.AddComponent<Camera>();
            RenderCamera.orthographic = true;
            Output = cameraObject.AddComponent<RenderTextureCamera>();
            Model = Capture.Rig.Host.CreateObject("Model");
            Model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Diffuse")!);
            Texture = Model.AddComponent<RC_Get_Texture>();
            // The model reaches the texture through this camera, so it must be the one that
            // carries the RenderTextureCamera.
            Texture.RenderCamera = RenderCamera;
        }

        public ColouringRig Capture { get; }

        public Camera RenderCamera { get; }

        public RenderTextureCamera Output { get; }

        public SceneObject Model { get; }

        public RC_Get_Texture Texture { get; }

        /// <summary>
        /// The rig owns the host in which all these objects live, so disposing of it is enough.
        /// </summary>
        public void Dispose() => Capture.Dispose();
    }

    [Fact]
    public void The_render_camera_stays_off_until_its_texture_exists_and_the_model_takes_every_new_texture()
    {
        using var scene = new Consumers();
        // Out of view the model waits out the start-up; one in view would have the texture made at once.
        scene.Model.GetComponent<MeshRenderer>()!.Enabled = false;
        scene.Capture.Step(0.3f);
        Assert.False(scene.RenderCamera.Enabled);
        Assert.Null(scene.Texture.ShownTexture);

        // 0.3 + 0.35 seconds takes the scene past the start-up delay, after which the texture
        // exists and the model has picked it up.
        scene.Capture.Step(0.35f);
        var first = scene.Output.GetRenderTexture()!;
        Assert.Equal((512, 256), (first.Width, first.Height));
        // Equality, not a bit test: the render camera may draw the capture layer and nothing else,
        // or the scene would end up in the texture.
        Assert.Equal(1 << ColouringRig.CaptureLayer, scene.RenderCamera.cullingMask);
        Assert.Same(first, scene.Texture.ShownTexture);

        scene.Capture.CaptureObject.Transform.LocalScale = new Vector3(0.01f, 1, 0.03f);
        // A changed shape is not enough by itself in this test; the call asks for a texture in the
        // new proportions of 1 to 3. The camera is off while the new one is pending.
        scene.Output.RecalculateTextureSize();
        scene.Capture.Step(0.2f);
        Assert.False(scene.RenderCamera.Enabled);
        scene.Capture.Step(0.4f);
        var second = scene.Output.GetRenderTexture()!;
        Assert.Equal((170, 512), (second.Width, second.Height));
        Assert.Same(second, scene.Texture.ShownTexture);
        // The old texture must be released once it is replaced, or each change of size would leave
        // one behind in graphics memory.
        Assert.False(first.IsCreated());
    }

    [Fact]
    public void A_model_of_parts_without_a_renderer_of_its_own_wears_the_texture_on_every_part()
    {
        using var scene = new Consumers();
        var tower = scene.Capture.Rig.Host.CreateObject("Tower");
        var hall = scene.Capture.Rig.Host.CreateObject("Hall", tower.Transform);
        // Bell hangs under Hall, not directly under Tower, so a search of the direct children
        // alone would miss it. ToList runs the Select once, here; left lazy, it would create the
        // parts only at the assertions, and after the texture was handed out.
        var parts = new[] { hall, scene.Capture.Rig.Host.CreateObject("Bell", hall.Transform) }.Select(part =>
        {
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find("Diffuse")!);
            return renderer;
        }).ToList();
        var texture = tower.AddComponent<RC_Get_Texture>();
        texture.RenderCamera = scene.RenderCamera;

        scene.Capture.Step(0.65f);

        var target = scene.Output.GetRenderTexture()!;
        Assert.All(parts, part => Assert.Same(target, part.SharedMaterial!.MainTexture));
        Assert.Same(target, texture.ShownTexture);
    }

    [Fact]
    public void A_freeze_stops_the_render_camera_and_so_does_a_hidden_capture_mesh()
    {
        using var scene = new Consumers();
        scene.Capture.Step(0.7f);
        scene.Texture.FreezeTexture();
        scene.Capture.Step();
        Assert.False(scene.RenderCamera.Enabled);
        // The camera has to be seen running again first, so that its stop below can be put down to
        // the hidden mesh and not to the freeze.
        scene.Texture.UnfreezeTexture();
        scene.Capture.Step();
        Assert.True(scene.RenderCamera.Enabled);
        scene.Capture.CaptureObject.GetComponent<MeshRenderer>()!.Enabled = false;
        scene.Capture.Step();
        Assert.False(scene.RenderCamera.Enabled);
    }

    [Fact]
    public void The_render_camera_renders_a_frame_only_when_the_region_shows_a_new_camera_image_or_new_coordinates()
    {
        using var scene = new Consumers();
        scene.Capture.Step(0.7f);
        // Apply on this texture stands for the arrival of a new camera image.
        var image = (Texture2D)scene.Capture.Rig.Backend.CameraTexture!;
        var renders = new List<bool>();
        // Each change is followed by one step. The empty actions between the others check that a
        // single change leads to a single rendered frame. The last action freezes, steps and
        // unfreezes: after a freeze one frame is due although neither the image nor the
        // coordinates changed.
        foreach (var change in new Action[]
                 {
                     () => { },
                     () => image.Apply(),
                     () => { },
                     () => scene.Capture.CaptureObject.Transform.Position += new Vector3(0.001f, 0, 0),
                     () => { },
                     () => { scene.Texture.FreezeTexture(); scene.Capture.Step(); scene.Texture.UnfreezeTexture(); },
                 })
        {
            change();
            scene.Capture.Step();
            renders.Add(scene.RenderCamera.Enabled);
        }
        Assert.Equal([false, true, false, true, false, true], renders);
    }

    [Fact]
    public void Enable_colouring_before_the_texture_exists_keeps_it_off_the_model()
    {
        using var scene = new Consumers();
        // Called while there is no texture yet. The texture is still made later, but the model
        // must go on without it.
        scene.Texture.EnableColouring();
        scene.Capture.Step(0.8f);
        Assert.NotNull(scene.Output.GetRenderTexture());
        Assert.Null(scene.Texture.ShownTexture);
    }

    [Fact]
    public void The_ui_image_shows_the_texture_at_half_its_size()
    {
        using var scene = new Consumers();
        var image = scene.Capture.Rig.Host.CreateObject("Preview").AddComponent<RawImage>();
        var preview = image.SceneObject.AddComponent<RC_UI_Texture>();
        preview.RenderCamera = scene.RenderCamera;
        preview.UI_Image = image;
        scene.Capture.Step(0.7f);
        Assert.Same(scene.Output.GetRenderTexture(), image.texture);
        // Half of 512 by 256.
        Assert.Equal(new Vector2(256, 128), image.Rect.SizeDelta);
    }

    [Fact]
    public void Saved_pictures_land_in_the_device_storage_and_two_in_one_second_both_stay()
    {
        using var scene = new Consumers();
        // Hiding the model keeps the texture from being made early, so the first request for a
        // picture really comes too soon.
        scene.Model.GetComponent<MeshRenderer>()!.Enabled = false;
        scene.Output.MakeScreen();
        scene.Capture.Step();
        Assert.Contains(scene.Capture.Rig.Host.Log, e => e.Message.Contains("not ready yet", StringComparison.Ordinal));

        scene.Capture.Step(0.7f);
        // Two requests without a step between them normally fall in the same second and so compete
        // for one file name.
        scene.Output.MakeScreen();
        scene.Output.MakeScreen();
        scene.Capture.Step();
        var folder = scene.Capture.Rig.Host.World.Folders.MapDevicePath(RenderTextureCamera.ScreensDevicePath)!;
        Assert.StartsWith(scene.Capture.Rig.Host.World.Folders.DeviceStorage, folder, StringComparison.Ordinal);
        var written = scene.Capture.Rig.Host.Log.Where(e => e.Message.StartsWith("write to ", StringComparison.Ordinal)).Select(e => e.Message["write to ".Length..]).ToArray();
        Assert.Equal(2, written.Length);
        // Both lists are sorted because Directory.GetFiles promises no order. Equal lists mean
        // that the log names exactly the files in the folder.
        Assert.Equal(written.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Order(StringComparer.Ordinal));
        var first = Path.GetFileName(written[0]);
        Assert.Matches(@"^screen_\d\d_\d\d_\d\d_\d\d_\d\d\.png$", first);
        var second = Path.GetFileName(written[1]);
        // Both in the same second, unless the clock turned between them.
        Assert.True(second == first[..^4] + "_2.png" || Regex.IsMatch(second, @"^screen_\d\d_\d\d_\d\d_\d\d_\d\d\.png$"), second);
        var picture = new Texture2D(1, 1);
        // Decoding the file shows that it is a complete picture and not just a file with the right
        // name.
        Assert.True(picture.LoadImage(File.ReadAllBytes(written[0])));
        Assert.Equal((512, 256), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_picture_is_named_after_the_day_month_and_time_to_the_second_and_a_second_one_in_that_second_gets_a_counter()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-screens-").FullName;
        try
        {
            // The year does not enter the name, while one-digit parts are padded: day 5, month 3,
            // 14:07:09 becomes 05_03_14_07_09.
            var fifthOfMarch = new DateTime(2027, 3, 5, 14, 7, 9);
            var first = ScreenshotFiles.NewPath(folder, fifthOfMarch);
            Assert.Equal(Path.Combine(folder, "screen_05_03_14_07_09.png"), first);
            // The counter goes by the files that exist, so each path has to be written before the
            // next is asked for. It starts at 2, as the first picture has no counter.
            File.WriteAllBytes(first, [1]);
            var second = ScreenshotFiles.NewPath(folder, fifthOfMarch);
            Assert.Equal(Path.Combine(folder, "screen_05_03_14_07_09_2.png"), second);
            File.WriteAllBytes(second, [2]);
            Assert.Equal(Path.Combine(folder, "screen_05_03_14_07_09_3.png"), ScreenshotFiles.NewPath(folder, fifthOfMarch));
            Assert.Equal(Path.Combine(folder, "screen_31_12_09_00_00.png"), ScreenshotFiles.NewPath(folder, new DateTime(2026, 12, 31, 9, 0, 0)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_and_nothing_breaks()
    {
        using var scene = new Consumers();
        scene.Capture.Step(0.7f);
        var folder = scene.Capture.Rig.Host.World.Folders.MapDevicePath(RenderTextureCamera.ScreensDevicePath)!;
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A file under the folder's own name makes it impossible to create the folder, on any
        // system and without changing access rights.
        File.WriteAllText(folder, "a file where the folder should be");
        scene.Output.MakeScreen();
        scene.Capture.Step(2 * scene.Capture.Rig.Host.FrameTime);
        Assert.Contains(scene.Capture.Rig.Host.Log, e => e.Message.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tint_operations_set_pale_colours_and_an_object_without_a_mesh_renderer_is_left_alone()
    {
        using var rig = new ColouringRig();
        var tinted = rig.Rig.Host.CreateObject("Tinted");
        tinted.AddComponent<MeshRenderer>();
        var tint = tinted.AddComponent<RC_Change_Color>();
        // There is no renderer to tint here, so the call only has to return without an exception.
        rig.Rig.Host.CreateObject("Bare").AddComponent<RC_Change_Color>().ColorGreen();
        rig.Step();
        // No tint was asked for on this object: the pale blue comes from the component's own
        // start. ColorRed then works at once, without another step.
        Assert.Equal(new Color32(150, 150, 255), Color32.FromColor(tinted.GetComponent<MeshRenderer>()!.Material.Color));
        tint.ColorRed();
        Assert.Equal(new Color32(255, 150, 150), Color32.FromColor(tinted.GetComponent<MeshRenderer>()!.Material.Color));
    }

    [Fact]
    public void The_colouring_page_unfreezes_only_when_found_anew_and_turns_the_camera_smoothing_off_while_found()
    {
        using var scene = new Consumers();
        var smoothing = scene.Capture.Rig.ArCameraObject.AddComponent<SmoothCamera>();
        var page = scene.Capture.Rig.Page("garden");
        var handler = page.SceneObject.AddComponent<RC_ColouringTrackable>();
        handler.getTexture = scene.Texture;
        scene.Capture.Step();

        scene.Texture.FreezeTexture();
        // Going from unseen to seen lifts the freeze and switches the smoothing off.
        scene.Capture.Rig.See("garden", TrackableStatus.Detected);
        Assert.False(scene.Texture.FreezeEnable);
        Assert.False(smoothing.Enabled);
        scene.Texture.FreezeTexture();
        // These statuses all count as found, so moving between them is no new finding and must not
        // undo a freeze set in the meantime.
        foreach (var status in new[] { TrackableStatus.Tracked, TrackableStatus.ExtendedTracked, TrackableStatus.Tracked })
        {
            scene.Capture.Rig.See("garden", status);
        }
        Assert.True(scene.Texture.FreezeEnable);
        // Null takes the page out of sight. The smoothing returns, but the freeze stays, so the
        // model keeps its colours until the page is found again.
        scene.Capture.Rig.See("garden", null);
        Assert.True(scene.Texture.FreezeEnable);
        Assert.True(smoothing.Enabled);
        scene.Capture.Rig.See("garden", TrackableStatus.Tracked);
        Assert.False(scene.Texture.FreezeEnable);
    }

    [Fact]
    public void A_colouring_page_without_its_references_warns_once_and_still_shows_its_content()
    {
        using var rig = new ColouringRig();
        var page = rig.Rig.Page("garden");
        var model = rig.Rig.Model(page.SceneObject);
        page.SceneObject.AddComponent<RC_ColouringTrackable>();
        rig.Step();
        // Found, lost and found again: a warning given at each finding would show up twice in the
        // log.
        rig.Rig.See("garden", TrackableStatus.Tracked);
        rig.Rig.See("garden", null);
        rig.Rig.See("garden", TrackableStatus.Tracked);
        Assert.True(model.Enabled);
        Assert.Single(rig.Rig.Host.Log, e => e.Message.Contains("getTexture is not set", StringComparison.Ordinal));
        Assert.Single(rig.Rig.Host.Log, e => e.Message.Contains("no SmoothCamera", StringComparison.Ordinal));
    }
}
