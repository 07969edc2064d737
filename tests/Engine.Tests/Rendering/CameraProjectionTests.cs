/*
 * Checks the camera's conversions between world, viewport, screen and camera space, its rays and
 * projection matrix, and the choice of main camera. The round-trip and ray tests run the same
 * points through four set-ups, perspective or orthographic, plain or posed, so an error that
 * cancels out in a centred camera still shows. The other tests compare with values worked out by
 * hand, based on a screen of 540 by 960 pixels with its origin at the bottom-left.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// Given in the camera's own space, with z as the depth ahead. They run from close up to 300
    /// units away, and some fall outside the picture, where the conversions must still hold.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0, 0, 5), new(1.5f, -2, 12), new(-3, 4, 40), new(0.25f, 0.1f, 0.8f), new(-7, -1, 300),
    ];

    public static TheoryData<bool, bool> Setups => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    private static Camera MakeCamera(HeadlessHost host, bool orthographic, bool posed)
    {
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 6;
        // Moves and turns the camera and gives it a viewport that is off-centre and covers part of
        // the screen, so offset and scale both count.
        if (posed)
        {
            camera.Transform.Position = new Vector3(1, 2, -10);
            camera.Transform.EulerAnglesDegrees = new Vector3(10, 20, 5);
            camera.rect = new RectF(0.25f, 0.1f, 0.5f, 0.6f);
        }
        return camera;
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_to_screen_and_back_round_trips(bool orthographic, bool posed)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, orthographic, posed);
        foreach (var local in Points)
        {
            // Placing the points relative to the camera keeps them in front of it in each pose, at
            // a known depth.
            var world = camera.Transform.TransformPoint(local);
            var screen = camera.WorldToScreenPoint(world);
            Near(world, camera.ScreenToWorldPoint(screen), 1e-4f);
            Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), 1e-4f);
            // The z of a screen point is the depth along the camera's forward axis, in world
            // units; ScreenToWorldPoint needs it to find the way back.
            Assert.Equal(local.Z, screen.Z, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_rays_pass_through_the_points_they_were_cast_at(bool orthographic, bool posed)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, orthographic, posed);
        // Points closer than the near plane are left out, because the test requires each point to
        // lie ahead of the ray's origin.
        foreach (var local in Points.Where(p => p.Z > camera.nearClipPlane))
        {
            var world = camera.Transform.TransformPoint(local);
            var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));
            // The length of the offset measured along the ray. If the ray passes through the
            // point, going that far along it arrives there.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0);
            Near(world, ray.GetPoint(along), 1e-3f);
        }
    }

    [Fact]
    public void Perspective_screen_points_follow_the_field_of_view_with_x_right_and_y_up()
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        // Half the visible height at depth 10 for a vertical field of view of 60 degrees, about
        // 5.77.
        var top = 10 * MathF.Tan(30 * MathF.PI / 180);
        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(270, 960, 10), camera.WorldToScreenPoint(new Vector3(0, top, 10)), 1e-2f);
        // The half width is the half height times 540/960, about 3.25, which lands on the right
        // edge.
        Near(new Vector3(540, 480, 10), camera.WorldToScreenPoint(new Vector3(top * 540f / 960f, 0, 10)), 1e-2f);
        // At depth 1 the half height is a tenth of top, so this point is the lower left corner,
        // (0, 0) in the viewport.
        Near(new Vector3(0, 0, 1), camera.WorldToViewportPoint(new Vector3(-top * 0.1f * 540f / 960f, -top * 0.1f, 1)), 1e-5f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height_and_render_targets_set_the_pixel_size()
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2;
        // The target's 200 by 100 pixels replace the screen size, giving an aspect of 2. With a
        // half height of 2 the half width is 4, so (4, 2) is the upper right corner.
        camera.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, camera.Aspect);
        Near(new Vector3(200, 100, 3), camera.WorldToScreenPoint(new Vector3(4, 2, 3)));
        // A point on the axis stays in the middle at another depth; only z changes.
        Near(new Vector3(100, 50, 7), camera.WorldToScreenPoint(new Vector3(0, 0, 7)));
    }

    [Fact]
    public void Camera_space_looks_down_minus_z_and_projection_maps_near_and_far_to_the_clip_range()
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 0, 0);
        camera.Transform.LookAt(new Vector3(3, 0, 10));
        // The point is 10 units ahead of the camera, which is -10 in camera space although Forward
        // is +Z in the world.
        Near(new Vector3(0, 0, -10), Vector3.Transform(new Vector3(3, 0, 10), camera.WorldToCameraMatrix));
        var projection = camera.ProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, -camera.nearClipPlane, 1), projection);
        var far = Vector4.Transform(new Vector4(0, 0, -camera.farClipPlane, 1), projection);
        // Dividing by w gives the clip depth, which runs from -1 at the near plane to 1 at the far
        // plane.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        // Enabled and created first but without the tag, so it must never be chosen, not even at
        // the end when no tagged camera is left.
        host.CreateObject("Other").AddComponent<Camera>();
        var first = host.CreateObject("First");
        first.Tag = Camera.MainCameraTag;
        var firstCamera = first.AddComponent<Camera>();
        var second = host.CreateObject("Second");
        second.Tag = Camera.MainCameraTag;
        var secondCamera = second.AddComponent<Camera>();
        Assert.Same(firstCamera, Camera.Main(host.World));
        firstCamera.Enabled = false;
        Assert.Same(secondCamera, Camera.Main(host.World));
        // Switching off the object counts like disabling the camera itself.
        second.SetActive(false);
        Assert.Null(Camera.Main(host.World));
    }

    /// <summary>
    /// The limit itself passes. The message gives the distance, to tell a rounding error from a
    /// wrong result.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
}
