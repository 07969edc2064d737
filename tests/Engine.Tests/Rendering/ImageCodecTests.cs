/*
 * Tests which pictures load as textures and how a scene reports one that is too large. The first
 * theory builds its bytes from a readable case name through Picture, loads them into a small
 * texture and reads the result from the return value and the texture's size. The second lowers the
 * size limit in a host's settings and goes through a scene load instead.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    /// <summary>
    /// Loading is synchronous, so it runs on the pool and the wait gives up after this time; a
    /// decoder that hangs then fails the test instead of stopping the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Pictures and whether they decode under the 4096-pixel cap; null size means refused.</summary>
    public static TheoryData<string, string?> Pictures => new()
    {
        { "baboon.jpg", "512x512" },
        { "baboon.jpg cut to 16 bytes", null },
        { "baboon.jpg cut in a table, at 300 bytes", null },
        { "baboon.jpg cut in its image data, at 5000 bytes", "512x512" },
        { "grey 4096x8", "4096x8" },
        { "grey 4097x8", null },
        { "grey 8x5000", null },
        { "grey 5000x5000", null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task A_picture_is_decoded_only_when_its_header_is_sound_and_no_side_is_above_the_cap(string picture, string? size)
    {
        var data = Picture(picture);
        // Starts at 2x2 so that a refused picture can be seen to leave the size as it was.
        var texture = new Texture2D(2, 2);

        var loaded = await Task.Run(() => texture.LoadImage(data)).WaitAsync(Patience);

        Assert.Equal(size is not null, loaded);
        Assert.Equal(size ?? "2x2", $"{texture.Width}x{texture.Height}");
    }

    [Theory]
    [InlineData("Image", "sprite")]
    [InlineData("RawImage", "texture")]
    public void A_scene_naming_a_picture_above_the_setting_is_refused_with_its_size(string component, string field)
    {
        using var host = new HeadlessHost();
        host.World.Config[ImageCodec.MaxSideSetting] = "100";
        // The width of 101 is one pixel above the limit of 100 and the height is well below it, so
        // one side is enough for a refusal.
        host.Scenes.Add("ui/wide.png", TestImages.GreyPng(101, 10));
        host.AddScene("Look", $$"""
            { "objects": [ { "name": "Wide", "components": [ { "type": "{{component}}", "fields": { "{{field}}": { "asset": "ui/wide.png" } } } ] } ] }
            """);

        var refused = Record.Exception(() => host.World.Scenes.LoadScene("Look"));

        Assert.NotNull(refused);
        // ToString includes the inner exceptions, so the text is found even when the load wraps
        // the picture's error in another.
        Assert.Contains("a picture of 101x10 pixels is larger than the 100x100 this app decodes", refused.ToString());
    }

    private static byte[] Picture(string name)
    {
        var baboon = TestImages.Sample("baboon.jpg");
        // The cut pictures are the first bytes of the real file. Every other name must read like
        // "grey 4097x8", which is split at the x into width 4097 and height 8.
        return name switch
        {
            "baboon.jpg" => baboon,
            "baboon.jpg cut to 16 bytes" => baboon[..16],
            "baboon.jpg cut in a table, at 300 bytes" => baboon[..300],
            "baboon.jpg cut in its image data, at 5000 bytes" => baboon[..5000],
            _ => Grey(name["grey ".Length..].Split('x').Select(int.Parse).ToArray()),
        };
    }

    private static byte[] Grey(int[] size) => TestImages.GreyPng(size[0], size[1]);
}
