/*
 * Checks that a camera's view is confined to the part of the screen left free between a header and
 * a bottom bar. The theory tries the arithmetic of ViewportBand alone, while the facts run a scene
 * whose ViewportBetweenBars component applies the band to the camera. The constructor loads that
 * scene and steps one frame, so that layout and view are settled before a test reads them.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

public sealed class ViewportBetweenBarsTests : IDisposable
{
    /// <summary>
    /// Both bars have raycastTarget off, so they catch no press themselves; only the bounds of the
    /// view can keep a press on a bar from a model behind it.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "view", "name": "View", "tag": "MainCamera",
        "components": [ { "type": "Camera" },
                        { "type": "ViewportBetweenBars", "fields": { "header": { "ref": "header" }, "bottomBar": { "ref": "bar" } } } ] },
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "header", "name": "Header", "parent": "canvas", "rect": { "anchor": "top-stretch", "pivot": [0.5, 1], "size": [0, 112] },
        "components": [ { "type": "Image", "fields": { "raycastTarget": false } } ] },
      { "id": "bar", "name": "BottomBar", "parent": "canvas", "rect": { "anchor": "bottom-stretch", "pivot": [0.5, 0], "size": [0, 140] },
        "components": [ { "type": "Image", "fields": { "raycastTarget": false } } ] }
    ] }
    """;

    private readonly HeadlessHost _host = new();
    private readonly List<string> _heard = new();

    public ViewportBetweenBarsTests()
    {
        _host.AddScene("bars", Scene);
        _host.World.Scenes.LoadScene("bars");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Camera View => _host.World.Find("View")!.GetComponent<Camera>()!;

    /// <summary>Screens and bars in pixels from the bottom-left (a height of 0: no such bar); the band as fractions of the screen.</summary>
    [Theory]
    [InlineData(540, 960, 848, 112, 140, 0.1458333f, 0.7375f)]
    [InlineData(960, 540, 428, 112, 140, 0.2592593f, 0.5333333f)]
    [InlineData(540, 960, 848, 112, 0, 0, 0.8833333f)]
    [InlineData(540, 960, 0, 0, 140, 0.1458333f, 0.8541667f)]
    [InlineData(540, 960, 0, 0, 0, 0, 1)]
    [InlineData(540, 960, 900, 200, 140, 0.1458333f, 0.7916667f)]
    [InlineData(540, 200, 88, 112, 140, 0, 1)]
    public void The_view_is_the_full_width_band_between_the_headers_bottom_edge_and_the_bars_top_edge(
        int screenWidth, int screenHeight, float headerY, float headerHeight, float barHeight, float y, float height)
    {
        // A missing bar is passed as null, not as an empty rectangle.
        RectF? header = headerHeight > 0 ? new RectF(0, headerY, screenWidth, headerHeight) : null;
        RectF? bar = barHeight > 0 ? new RectF(0, 0, screenWidth, barHeight) : null;

        // In the first row the band runs from the bar's top at 140 to the header's bottom at 848:
        // 140 / 960 = 0.1458 and 708 / 960 = 0.7375. A header reaching past the screen still
        // counts by its bottom edge, 900. On the screen 200 high the header's bottom (88) lies
        // below the bar's top (140), so no band is left and the view takes the whole screen.
        var band = ViewportBand.Between(screenWidth, screenHeight, header, bar);

        Assert.Equal((0f, 1f), (band.X, band.Width));
        Assert.Equal(y, band.Y, 4);
        Assert.Equal(height, band.Height, 4);
    }

    [Fact]
    public void The_camera_draws_between_the_bars_follows_the_screen_as_it_turns_and_has_it_all_again_when_switched_off()
    {
        Assert.Equal((0, 140, 540, 708), Drawn());
        Assert.Equal(540f / 708, View.Aspect, 4);

        (_host.World.Screen.Width, _host.World.Screen.Height) = (960, 540);
        _host.Step();
        // The bars keep their pixel heights as the screen turns: 540 - 112 - 140 = 288.
        Assert.Equal((0, 140, 960, 288), Drawn());

        _host.World.Find("Header")!.SetActive(false);
        _host.Step();
        Assert.Equal((0, 140, 960, 400), Drawn());

        _host.World.Find("View")!.GetComponent<ViewportBetweenBars>()!.Enabled = false;
        // No frame is stepped here, so switching the component off must give the screen back at
        // once.
        Assert.Equal((0, 0, 960, 540), Drawn());
    }

    [Fact]
    public void The_views_centre_casts_along_the_camera_axis_and_a_press_on_a_bar_never_reaches_a_model_behind_it()
    {
        var centre = View.PixelRect.Center;
        var ray = View.ScreenPointToRay(centre);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f, $"the ray through the view's centre goes {ray.Direction}");

        // A height of 900 lies within the header, which covers 848 to 960, and so outside the
        // view.
        var underHeader = new Vector2(270, 900);
        Part("InView", View.ScreenPointToRay(centre).GetPoint(10));
        // The ray is still defined outside the view, which allows a model to be put exactly behind
        // the pressed point. Without that, the missing press would prove nothing.
        Part("UnderHeader", View.ScreenPointToRay(underHeader).GetPoint(10));
        _host.Click(underHeader);
        _host.Click(centre);

        Assert.Equal(new[] { "InView:press", "InView:click" }, _heard);
    }

    /// <summary>The camera's rectangle in whole pixels, as the window draws it.</summary>
    private (int X, int Y, int Width, int Height) Drawn() => ((int)MathF.Round(View.PixelRect.X), (int)MathF.Round(View.PixelRect.Y), View.PixelWidth, View.PixelHeight);

    /// <summary>
    /// Places a trigger collider that pointer presses can hit. All parts write to the one list, so
    /// a press reaching the wrong part would show there.
    /// </summary>
    private void Part(string name, Vector3 at)
    {
        var o = _host.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().isTrigger = true;
        o.AddComponent<Physics.ColliderPointerTests.Listener>().Heard = _heard;
    }
}
