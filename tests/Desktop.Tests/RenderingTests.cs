/*
 * Draws small scenes in the real window and compares chosen pixels with the colours that
 * projection, textures and materials should give there. Each test builds its own stage, takes a
 * photograph or steps the host, and finds its pixels by projecting world points to the screen.
 * Unlit materials allow exact comparison, while lit or resampled surfaces get thresholds.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class RenderingTests(WindowFixture fixture)
{
    /// <summary>
    /// Splits the scene between two cameras: the main one masks this layer out and the second draws
    /// nothing else.
    /// </summary>
    private const int Layer = 8;
    private static readonly Color Yellow = new(1, 1, 0);

    [WindowFact]
    public void A_lit_cube_and_a_quad_showing_a_second_cameras_render_texture_appear_where_projected()
    {
        using var stage = new Stage(fixture);
        stage.Sun(new Vector3(30, 20, 0));
        var main = stage.Camera("Main", new Vector3(0, 0, -6), Stage.Background);
        main.cullingMask = ~(1 << Layer);
        var cube = stage.Shape("Cube", Mesh.Cube(), Stage.Lit(new Color(0.9f, 0.1f, 0.1f)), new Vector3(0, 1.2f, 0));
        cube.Transform.EulerAnglesDegrees = new Vector3(20, 30, 0);
        var view = new RenderTexture(128, 128);
        // With a render texture as its target this camera draws off screen, on yellow, so the quad
        // should show a green ball with yellow round it.
        var other = stage.Camera("Other", new Vector3(0, 50, -3), Yellow, view);
        other.cullingMask = 1 << Layer;
        stage.Shape("Ball", Mesh.Sphere(), Stage.Lit(new Color(0.1f, 0.8f, 0.1f)), new Vector3(0, 50, 0), Layer);
        var screenMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = view };
        var quad = stage.Shape("Screen", Mesh.Quad(), screenMaterial, new Vector3(0, -1.5f, 0));
        quad.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);

        var shot = stage.Photograph();

        var onCube = Pixel(shot, main.WorldToScreenPoint(cube.Transform.Position));
        Assert.True(onCube.R > 120 && onCube.G < 40 && onCube.B < 40, $"the cube should look red, saw {onCube}");
        Assert.Equal(Color32.FromColor(Stage.Background), Pixel(shot, new Vector3(20, 20, 0)));
        var quadCentre = Pixel(shot, main.WorldToScreenPoint(quad.Transform.Position));
        Assert.True(quadCentre.G > 100 && quadCentre.R < 60, $"the quad's centre should show the green ball, saw {quadCentre}");
        var quadCorner = Pixel(shot, main.WorldToScreenPoint(quad.Transform.TransformPoint(new Vector3(-0.4f, -0.4f, 0))));
        // The corner lies outside the ball's outline, so the second camera's clear colour must
        // come through the unlit quad unchanged.
        Assert.Equal(new Color32(255, 255, 0), quadCorner);
        // At y 50 the ball projects above the window, so the green found on the quad can have come
        // only through the render texture.
        var ballFromMain = main.WorldToScreenPoint(new Vector3(0, 50, 0));
        Assert.True(ballFromMain.Y > stage.World.Screen.Height, "the ball is out of the main camera's view");
    }

    /// <summary>Perspective or orthographic, over the whole window or in a band of it (a header above, a bar below).</summary>
    public static TheoryData<bool, bool> Projections => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [WindowTheory]
    [MemberData(nameof(Projections))]
    public void Small_objects_land_on_the_pixel_the_graphics_device_projection_gives_inside_the_cameras_rectangle_only(bool orthographic, bool band)
    {
        using var stage = new Stage(fixture);
        var camera = stage.Camera("Main", new Vector3(0.3f, 0.2f, -5), Stage.Background);
        camera.orthographic = orthographic;
        camera.orthographicSize = 3;
        if (band)
        {
            // The band covers heights 0.2 to 0.85 of the window, leaving 20% below it and 15%
            // above.
            camera.rect = new RectF(0, 0.2f, 1, 0.65f);
        }
        // A tilt about all three axes makes a swapped or mirrored axis in the projection move the
        // spots off their expected pixels.
        camera.Transform.EulerAnglesDegrees = new Vector3(5, -8, 3);
        var unlit = new Material(Shader.Find("Unlit/Color")!) { Color = Color.White };
        var spots = new[] { new Vector3(0.6f, 0.5f, 0), new Vector3(-0.7f, -1.2f, 1), new Vector3(0.1f, 1.4f, -1) };
        foreach (var spot in spots)
        {
            stage.Shape("Spot", Mesh.Cube(), unlit, spot).Transform.LocalScale = new Vector3(0.08f);
        }
        var shot = stage.Photograph();

        // System.Numerics transforms row vectors, so the view matrix stands to the left of the
        // projection.
        var viewProjection = camera.WorldToCameraMatrix * stage.Graphics.GetGpuProjectionMatrix(camera.ProjectionMatrix, false);
        var view = camera.PixelRect;
        foreach (var spot in spots)
        {
            var clip = Vector4.Transform(new Vector4(spot, 1), viewProjection);
            // Dividing by W gives -1 to 1 across the camera's rectangle, which is then mapped to
            // its pixels: 0 lands on the rectangle's centre, not the window's, when there is a
            // band.
            var screen = new Vector3(view.X + (clip.X / clip.W + 1) / 2 * view.Width, view.Y + (clip.Y / clip.W + 1) / 2 * view.Height, 0);
            Assert.Equal(new Color32(255, 255, 255), Pixel(shot, screen));
            // The spot must also end within 12 pixels to the right and above, so a shape drawn too
            // large fails even though its centre is right.
            Assert.Equal(Color32.FromColor(Stage.Background), Pixel(shot, screen + new Vector3(12, 0, 0)));
            Assert.Equal(Color32.FromColor(Stage.Background), Pixel(shot, screen + new Vector3(0, 12, 0)));
        }
        // These points lie 3 pixels from the top and bottom of the window. With the band they are
        // outside the camera's rectangle and stay black; without it they show its background.
        var aboveAndBelow = new[] { new Vector3(5, shot.Height - 3, 0), new Vector3(5, 3, 0) }.Select(p => Pixel(shot, p));
        Assert.All(aboveAndBelow, p => Assert.Equal(band ? new Color32(0, 0, 0) : Color32.FromColor(Stage.Background), p));
    }

    [WindowFact]
    public void Read_pixels_from_a_render_texture_sees_what_its_camera_drew_bottom_row_first()
    {
        using var stage = new Stage(fixture);
        var target = new RenderTexture(64, 32);
        var camera = stage.Camera("Texture camera", new Vector3(0, 0, -5), Yellow, target);
        camera.orthographic = true;
        camera.orthographicSize = 1;
        var unlit = new Material(Shader.Find("Unlit/Color")!) { Color = Color.Blue };
        // An orthographic size of 1 shows y from -1 to 1 over 32 rows, 16 rows per unit. The strip
        // spans -1 to -0.5, which is rows 0 to 7.
        stage.Shape("Bottom strip", Mesh.Quad(), unlit, new Vector3(0, -0.75f, 0)).Transform.LocalScale = new Vector3(10, 0.5f, 1);
        stage.Host.Step();

        var copy = new Texture2D(64, 32, TextureFormat.RGB24);
        // ReadPixels takes its pixels from the active render texture, so the target is made active
        // just for the call and released after it.
        stage.Graphics.ActiveRenderTexture = target;
        copy.ReadPixels(stage.Graphics, new RectF(0, 0, 64, 32), 0, 0);
        stage.Graphics.ActiveRenderTexture = null;
        Assert.Equal(new Color32(0, 0, 255), copy.GetPixel32(10, 2));
        Assert.Equal(new Color32(255, 255, 0), copy.GetPixel32(10, 28));

        var part = new Texture2D(8, 8, TextureFormat.RGB24);
        stage.Graphics.ActiveRenderTexture = target;
        // The region starts at row 4 of the target, so row 0 of the copy is row 4, inside the
        // strip, and row 7 is row 11, above it.
        part.ReadPixels(stage.Graphics, new RectF(30, 4, 8, 8), 0, 0);
        stage.Graphics.ActiveRenderTexture = null;
        Assert.Equal(new Color32(0, 0, 255), part.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 255, 0), part.GetPixel32(7, 7));
    }

    [WindowFact]
    public void Texture_changes_show_once_applied_and_lines_draw_with_their_colour()
    {
        using var stage = new Stage(fixture);
        var camera = stage.Camera("Main", new Vector3(0, 0, -5), Stage.Background);
        var picture = new Texture2D(2, 2, TextureFormat.RGB24);
        picture.Fill(new Color32(255, 0, 0));
        picture.Apply();
        var quad = stage.Shape("Picture", Mesh.Quad(), new Material(Shader.Find("Unlit/Texture")!) { MainTexture = picture }, new Vector3(-1, 1, 0));
        var line = stage.World.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, -1.5f, 0), new Vector3(2, -1.5f, 0)]);
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = line.endColor = Color.Green;
        var onQuad = camera.WorldToScreenPoint(quad.Transform.Position);
        var onLine = camera.WorldToScreenPoint(new Vector3(0.5f, -1.5f, 0));

        var first = stage.Photograph();
        // Fill changes only the texture's own pixels; the picture on screen must stay red until
        // Apply, which is why a photograph is taken between the two.
        picture.Fill(new Color32(0, 0, 255));
        var unapplied = stage.Photograph();
        picture.Apply();
        var applied = stage.Photograph();

        Assert.Equal(new Color32(255, 0, 0), Pixel(first, onQuad));
        Assert.Equal(new Color32(255, 0, 0), Pixel(unapplied, onQuad));
        Assert.Equal(new Color32(0, 0, 255), Pixel(applied, onQuad));
        Assert.Equal(new Color32(0, 255, 0), Pixel(first, onLine));
        // The line is only 0.2 units wide, so 30 pixels above its middle the background must show
        // again.
        Assert.Equal(Color32.FromColor(Stage.Background), Pixel(first, onLine + new Vector3(0, 30, 0)));
    }

    [WindowFact]
    public void A_mesh_too_large_for_16_bit_indices_draws_like_a_small_one()
    {
        using var stage = new Stage(fixture);
        var camera = stage.Camera("Main", new Vector3(0, 0, -3), Stage.Background);
        var halves = new Texture2D(2, 1) { WrapMode = TextureWrapMode.Clamp };
        halves.SetPixels32([new Color32(255, 0, 0), new Color32(0, 0, 255)]);
        halves.Apply();
        var ball = stage.Shape("Ball", Mesh.Sphere(), new Material(Shader.Find("Unlit/Texture")!) { MainTexture = halves }, Vector3.Zero);
        // All three points are on the side of the ball that faces the camera, to the left, to the
        // right and at the centre, so both halves of the texture are sampled.
        var places = new[] { new Vector3(-0.3f, 0.1f, -0.3f), new Vector3(0.3f, -0.1f, -0.3f), new Vector3(0, 0, -0.5f) }.Select(p => camera.WorldToScreenPoint(p)).ToArray();
        var small = stage.Photograph();
        var large = Mesh.Sphere(400, 200);
        // 16-bit indices reach 65,536 vertices, 0 to 65,535. Beyond that a cut-off index would
        // wrap, 65,537 becoming 1, and tear the mesh, so the test is worthless if the sphere is
        // any smaller.
        Assert.True(large.VertexCount > ushort.MaxValue + 1);
        // Only the mesh is swapped; object, material and camera stay, so the small ball's
        // photograph is a fair reference.
        ball.GetComponent<MeshFilter>()!.SharedMesh = large;

        var shot = stage.Photograph();

        foreach (var place in places)
        {
            var (before, after) = (Pixel(small, place), Pixel(shot, place));
            Assert.NotEqual(Color32.FromColor(Stage.Background), after);
            // The finer sphere places its surface and texture slightly differently, hence a
            // tolerance instead of equality.
            Assert.True(Math.Abs(before.R - after.R) < 12 && Math.Abs(before.B - after.B) < 12, $"the small ball shows {before} at {place}, the large one {after}");
        }
    }

    public static TheoryData<TextureWrapMode> WrapModes => new() { TextureWrapMode.Clamp, TextureWrapMode.Repeat };

    [WindowTheory]
    [MemberData(nameof(WrapModes))]
    public void Texture_coordinates_rewritten_in_place_past_the_image_clamp_to_its_edge_or_repeat_it(TextureWrapMode wrap)
    {
        using var stage = new Stage(fixture);
        var camera = stage.Camera("Main", new Vector3(0, 0, -2), Stage.Background);
        camera.orthographic = true;
        // Half a unit each way makes the view one unit high, the height of the quad.
        camera.orthographicSize = 0.5f;
        var halves = new Texture2D(2, 1) { WrapMode = wrap };
        halves.SetPixels32([new Color32(255, 0, 0), new Color32(0, 0, 255)]);
        halves.Apply();
        var quad = stage.Shape("Quad", Mesh.Quad(), new Material(Shader.Find("Unlit/Texture")!) { MainTexture = halves }, Vector3.Zero);
        var mesh = quad.GetComponent<MeshFilter>()!.SharedMesh!;
        var leftQuarter = camera.WorldToScreenPoint(new Vector3(-0.4f, 0, 0));
        // Vertices run from -0.5 to 0.5, so adding 0.5 gives plain coordinates from 0 to 1, and
        // the probe at x -0.4 reads u 0.1, in the red half.
        var across = mesh.Vertices.Select(v => new Vector2(v.X + 0.5f, v.Y + 0.5f)).ToArray();
        mesh.SetUVs(across);
        // Photographed before the rewrite so that the mesh has already been drawn once, and the
        // second picture shows whether changed coordinates reach the screen.
        var before = Pixel(stage.Photograph(), leftQuarter);
        Assert.True(before.R > 200 && before.B < 55, $"at u 0.1 the quad shows {before}");

        // Squeezes u into 1.25 to 1.75, wholly past the image; the probe's 0.1 becomes 1.25 + 0.05
        // = 1.3.
        mesh.SetUVs(across.Select(uv => uv with { X = 1.25f + uv.X * 0.5f }).ToArray());
        var shot = stage.Photograph();

        var left = Pixel(shot, leftQuarter);
        // Clamped, u 1.3 reads the right edge, which is blue. Repeated, it reads 0.3, in the red
        // half, where some blue may be mixed in.
        Assert.True(wrap == TextureWrapMode.Clamp ? left.B > 240 && left.R < 15 : left.R > 150 && left.R > 2 * left.B, $"{wrap}: the quad's left quarter at u 1.3 shows {left}");
    }

    /// <summary>
    /// Takes screen coordinates as they are, since both count rows from the bottom, and drops the
    /// fraction. The point must lie inside the image.
    /// </summary>
    private static Color32 Pixel(Texture2D image, Vector3 screen) => image.GetPixel32((int)screen.X, (int)screen.Y);
}
