/*
 * Checks how textures store pixels, travel through PNG files, bind from scene files and report
 * changes. The pixel tests write with SetPixel, encode, and then decode either with LoadImage or
 * with StbImageSharp. The scene test feeds an encoded picture to a HeadlessHost and compares the
 * objects that share it. The last test follows the version counter of a texture and the created
 * state of a render texture.
 */
using StbImageSharp;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Pixels_survive_a_png_round_trip_and_rgb_textures_read_alpha_as_one(TextureFormat format)
    {
        var texture = new Texture2D(5, 3, format);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                // The products reach at most 200 and so fit a byte. Colours differ from pixel to
                // pixel, so a flipped or shifted image can't pass.
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), 7, (byte)(100 + x)));
            }
        }
        // The size and format differ from what is loaded or may do so; LoadImage has to take both
        // from the file.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(texture.EncodeToPNG()));
        Assert.Equal((5, 3, format), (loaded.Width, loaded.Height, loaded.Format));
        Assert.Equal(texture.GetPixels32(), loaded.GetPixels32());
        // Pixel (4, 2) was written with 4 * 50 = 200, 2 * 100 = 200 and alpha 100 + 4 = 104;
        // without an alpha channel it reads as 255.
        var alpha = format == TextureFormat.RGB24 ? (byte)255 : (byte)104;
        Assert.Equal(new Color32(200, 200, 7, alpha), loaded.GetPixel32(4, 2));
    }

    [Fact]
    public void Pixel_zero_is_the_bottom_left_so_png_files_start_with_the_top_row()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGB24);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        // Decoding with another library matters: if EncodeToPNG and LoadImage shared a wrong row
        // order, a round trip would hide it.
        var file = ImageResult.FromMemory(texture.EncodeToPNG(), ColorComponents.RedGreenBlue);
        // A row takes 2 * 3 = 6 bytes. The first pixel in the file is therefore (0, 1), blue, and
        // the one at byte 6 is (0, 0), red.
        Assert.Equal([0, 0, 255], file.Data[..3]);
        Assert.Equal([255, 0, 0], file.Data[6..9]);
    }

    [Fact]
    public void A_broken_image_is_refused_and_leaves_the_texture_unchanged()
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixel(1, 1, Color.Green);
        var png = texture.EncodeToPNG();
        // Bad data is reported by returning false, not by throwing, and the old size and pixels
        // must survive.
        Assert.False(texture.LoadImage(png[..(png.Length / 2)]));
        Assert.False(texture.LoadImage([1, 2, 3]));
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
    }

    [Fact]
    public void Scene_files_name_a_picture_as_an_images_sprite_and_one_file_is_one_texture()
    {
        using var host = new HeadlessHost();
        var picture = new Texture2D(4, 2);
        picture.SetPixel(3, 1, Color.Red);
        host.Scenes.Add("ui/logo.png", picture.EncodeToPNG());
        host.AddScene("Look", """
            { "objects": [
              { "name": "Logo", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "ui/logo.png" } } } ] },
              { "name": "Icon", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "ui/logo.png" } } } ] },
              { "name": "Raw", "components": [ { "type": "RawImage", "fields": { "texture": { "asset": "ui/logo.png" } } } ] } ] }
            """);
        host.World.Scenes.LoadScene("Look");

        var logo = host.World.Find("Logo")!.GetComponent<Image>()!.sprite!;
        Assert.Equal((new RectF(0, 0, 4, 2), "logo"), (logo.Rect, logo.Name));
        Assert.Equal(new RectF(0, 0, 1, 1), logo.UvFromTop);
        Assert.Equal(Color.Red, ((Texture2D)logo.Texture).GetPixel(3, 1));
        // Both images get the same sprite object, and the raw image gets the texture behind it, so
        // the file is held as one texture.
        Assert.Same(logo, host.World.Find("Icon")!.GetComponent<Image>()!.sprite);
        Assert.Same(logo.Texture, host.World.Find("Raw")!.GetComponent<RawImage>()!.texture);
    }

    [Fact]
    public void Apply_and_release_mark_changes_for_the_renderer()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;
        texture.SetPixel(0, 0, Color.White);
        // SetPixel alone doesn't raise the version; only Apply tells the renderer that there is
        // something new.
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.True(texture.Version > version);
        var target = new RenderTexture(8, 8, 0);
        Assert.False(target.IsCreated());
        Assert.True(target.Create());
        target.Release();
        Assert.False(target.IsCreated());
        target.Dispose();
        // Once disposed, a render texture can't be created again, and Create says so by returning
        // false.
        Assert.False(target.Create());
    }
}
