/*
 * Checks two behaviours that depend on how deep an object hangs in the hierarchy: TextFollowObject
 * choosing the camera that places its button, and EnableDisablePersistant showing or hiding a
 * button by its ancestor's name. The tests build a parent chain with Chain, wire the component's
 * fields by hand, step the headless host and read the result. One host belongs to each test
 * instance and is disposed after it.
 */
using System.Numerics;
using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.AR;

public sealed class PersistentUiTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A chain of objects under a top one, the last being the deepest; the top is the n-th parent of the last.</summary>
    private SceneObject Chain(string topName, int depth)
    {
        var top = _host.CreateObject(topName);
        var at = top;
        // Depth counts the links below the top: with 3 the objects are level1, level2 and level3,
        // and level3 is returned with the top as its third parent. Depth 0 would return the top
        // itself.
        for (var i = 0; i < depth; i++)
        {
            at = _host.CreateObject($"level{i + 1}", at.Transform);
        }
        return at;
    }

    private Camera CameraAt(string name, Vector3 position)
    {
        var camera = _host.CreateObject(name);
        camera.Transform.Position = position;
        return camera.AddComponent<Camera>();
    }

    /// <summary>
    /// The depths that count differ with isSceneCell: without it, 5 selects the persistent camera
    /// and 4 does not; with it, 3 and 8 do and 6 does not.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(4, false, false)]
    [InlineData(3, true, true)]
    [InlineData(8, true, true)]
    [InlineData(6, true, false)]
    public void The_info_button_follows_its_object_in_the_persistent_cameras_screen_when_it_hangs_at_a_tested_depth_under_it(int depth, bool isSceneCell, bool persistent)
    {
        var arCamera = CameraAt("ARCamera", Vector3.Zero);
        // The sideways offset makes the two cameras project the model to different screen points,
        // so the final comparison can tell which camera was used.
        var persistCamera = CameraAt("Persist", new Vector3(0.3f, 0, 0));
        var info = Chain(PersistentObjectManager.PersistentCameraName, depth).AddComponent<Button>();
        var model = _host.CreateObject("Model");
        model.Transform.Position = new Vector3(0.1f, 0.2f, 2);
        var follow = model.AddComponent<TextFollowObject>();
        follow.info = info;
        follow.aRCam = arCamera;
        follow.persistCam = persistCamera;
        follow.isSceneCell = isSceneCell;

        _host.Step(3);

        var expected = (persistent ? persistCamera : arCamera).WorldToScreenPoint(model.Transform.Position);
        Assert.True(Vector3.Distance(expected, info.Transform.Position) < 1e-3f, $"{info.Transform.Position} instead of {expected}");
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_button_shows_only_while_the_named_parent_is_its_third_or_fourth_ancestor(int depth, bool shown)
    {
        var button = Chain("Tower", depth);
        var toggle = _host.CreateObject("Toggle").AddComponent<EnableDisablePersistant>();
        toggle.persistantButton = button;
        toggle.persistantParentName = "Tower";
        // The parent reference and the name are set separately, and here they agree, so the
        // mismatch message must stay out of the log.
        toggle.persistantParent = _host.World.Find("Tower");

        _host.Step();

        Assert.Equal(shown, button.ActiveSelf);
        Assert.DoesNotContain(_host.Log, e => e.Message.StartsWith("Persistant Parent Name Do Not Match", StringComparison.Ordinal));
    }

    [Fact]
    public void A_parent_name_that_does_not_match_the_parent_is_reported_and_the_rule_still_runs()
    {
        var button = Chain("Tower", 3);
        var toggle = _host.CreateObject("Toggle").AddComponent<EnableDisablePersistant>();
        toggle.persistantButton = button;
        toggle.persistantParentName = "Bridge";
        toggle.persistantParent = _host.World.Find("Tower");

        _host.Step();

        Assert.True(_host.Logged("Persistant Parent Name Do Not Match\nObject Name: Toggle"));
        // Depth 3 would show the button if the name were Tower; as no ancestor is called Bridge,
        // it ends hidden.
        Assert.False(button.ActiveSelf);
    }
}
