/*
 * Checks the page handler that shows a guide object until four corner objects are all in the main
 * camera's view and then shows the page's model instead. The constructor builds the camera, the
 * prefab under it, the page with its model and corners, and adds the handler last. Each test then
 * moves a corner or sets the page's status through the rig, runs a frame, and reads the active and
 * enabled flags the handler has left behind.
 */
using System.Numerics;
using Trailbook.AR;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

/// <summary>The main camera sits at the origin looking along +z; corners one metre ahead at x, y = ±0.2 are well inside its view.</summary>
public sealed class ColorTrackabkleTests : IDisposable
{
    private static readonly Vector3[] Inside = [new(-0.2f, -0.2f, 1), new(0.2f, -0.2f, 1), new(0.2f, 0.2f, 1), new(-0.2f, 0.2f, 1)];

    private readonly ArTestRig _rig = new();
    private readonly SceneObject _prefab;
    private readonly SceneObject _guide;
    private readonly MeshRenderer _model;
    private readonly BoxCollider _collider;
    private readonly SceneObject[] _corners;

    public ColorTrackabkleTests()
    {
        var camera = _rig.Host.CreateObject(ColorTrackabkle.CameraObjectName);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        _prefab = _rig.Host.CreateObject(ColorTrackabkle.HiddenPrefabName, camera.Transform);
        _guide = _rig.Host.CreateObject("Guide");
        // Inactive from the start, so finding it active later proves that the handler turned it
        // on.
        _guide.SetActive(false);

        var page = _rig.Page("colour_page");
        _model = _rig.Model(page.SceneObject);
        _collider = _model.SceneObject.AddComponent<BoxCollider>();
        _corners = Inside.Select((p, i) =>
        {
            var corner = _rig.Host.CreateObject($"Corner{i}", page.Transform);
            corner.Transform.Position = p;
            return corner;
        }).ToArray();
        var handler = page.SceneObject.AddComponent<ColorTrackabkle>();
        handler.corners = _corners;
        handler.canvas = _guide;
    }

    public void Dispose() => _rig.Dispose();

    private bool ModelShown => _model.Enabled && _collider.Enabled;

    /// <summary>
    /// Each value replaces the fourth corner: too far right, too far down, and behind the camera.
    /// The last has tiny x and y, so dividing them by its depth would put it near the middle of the
    /// view; its depth has to rule it out.
    /// </summary>
    public static TheoryData<Vector3> CornersOutOfView => new()
    {
        new Vector3(0.5f, 0.2f, 1),
        new Vector3(0.2f, -0.9f, 1),
        new Vector3(0.05f, 0.05f, -1),
    };

    [Theory]
    [MemberData(nameof(CornersOutOfView))]
    public void The_guide_shows_until_every_corner_is_strictly_inside_the_view_then_the_model_shows_in_the_same_frame(Vector3 lastCorner)
    {
        _corners[3].Transform.Position = lastCorner;
        _rig.Host.Step();
        Assert.False(ModelShown);

        _rig.See("colour_page", TrackableStatus.Tracked);
        Assert.True(_guide.ActiveSelf);
        Assert.False(ModelShown);
        Assert.False(_prefab.ActiveSelf);

        _corners[3].Transform.Position = Inside[3];
        _rig.Host.Step();
        Assert.False(_guide.ActiveSelf);
        Assert.True(ModelShown);
    }

    [Fact]
    public void Only_a_lost_status_undoes_the_capture_and_the_check_runs_whatever_the_status()
    {
        _rig.Host.Step();
        _rig.See("colour_page", TrackableStatus.Tracked);
        Assert.True(ModelShown);

        _corners[0].Transform.Position = new Vector3(-2, 0, 1);
        _rig.Host.Step();
        Assert.True(ModelShown);

        _rig.See("colour_page", null);
        Assert.False(ModelShown);
        Assert.True(_rig.Host.Logged("Trackable colour_page lost"));

        // The page is still out of view, as the NoPose check below confirms, so the corners alone
        // bring the model back.
        _corners[0].Transform.Position = Inside[0];
        _rig.Host.Step();
        Assert.True(ModelShown);
        Assert.Equal(TrackableStatus.NoPose, _rig.Object("colour_page").GetComponent<TrackableBehaviour>()!.CurrentStatus);
    }
}
