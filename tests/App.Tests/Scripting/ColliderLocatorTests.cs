/*
 * Checks that a collider is located only where the camera's view rectangle really shows it. Models
 * are placed along rays from chosen screen points, so the expected answer is the point the ray
 * began from.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Scripting;

namespace Trailbook.Tests.Scripting;

public sealed class ColliderLocatorTests
{
    [Fact]
    public void A_model_is_found_where_it_shows_in_the_view_and_not_behind_the_header_or_the_camera()
    {
        using var host = new HeadlessHost();
        var eye = host.CreateObject("View");
        eye.Tag = Camera.MainCameraTag;
        var view = eye.AddComponent<Camera>();
        // On a screen 960 high the view covers y 140 to 848. The point at 494 is its middle (140 +
        // 708 / 2), while 900 lies above its top edge.
        view.rect = new RectF(0, 140 / 960f, 1, 708 / 960f);
        Model(host, "InView", view.ScreenPointToRay(new Vector2(270, 494)).GetPoint(5));
        Model(host, "UnderHeader", view.ScreenPointToRay(new Vector2(270, 900)).GetPoint(5));
        Model(host, "Behind", new Vector3(0, 0, -5));
        host.Step();

        var locator = new ColliderLocator();
        Assert.True(locator.TryLocate(host.World, "InView", out var point));
        Assert.True(Vector2.Distance(new Vector2(270, 494), point) < 0.5f, $"found at {point}");
        Assert.False(locator.TryLocate(host.World, "UnderHeader", out _));
        Assert.False(locator.TryLocate(host.World, "Behind", out _));
    }

    private static void Model(HeadlessHost host, string name, Vector3 at)
    {
        var model = host.CreateObject(name);
        model.Transform.Position = at;
        model.AddComponent<BoxCollider>();
    }
}
