/*
 * Checks that RotateWithSlider turns an object by an angle counted from its scene rotation, not
 * from wherever the last angle left it. One test goes the whole way from a click on the slider
 * through its onValueChanged call to SetAngle; the other calls SetAngle directly on an object that
 * has not been active yet.
 */
using System.Numerics;
using Trailbook.Behaviours;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours;

public sealed class RotateWithSliderTests
{
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "slider", "name": "Slider", "parent": "canvas", "rect": { "pos": [0, 0], "size": [360, 40] },
        "components": [ { "type": "Image" }, { "type": "Slider", "fields": { "minValue": -180, "maxValue": 180,
          "onValueChanged": { "calls": [ { "target": { "ref": "model/RotateWithSlider" }, "method": "SetAngle" } ] } } } ] },
      { "id": "model", "name": "Model", "rotation": [10, 35, 0], "components": [ { "type": "RotateWithSlider" } ] }
    ] }
    """;

    [Fact]
    public void Pressing_along_the_slider_turns_the_model_about_the_up_axis_from_its_scene_rotation()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(RotateWithSlider).Assembly);
        host.AddScene("turn", Scene);
        host.World.Scenes.LoadScene("turn");
        host.Step();
        var objects = host.World.Scenes.ActiveScene.AllObjects().ToArray();
        var model = objects.Single(o => o.Name == "Model").Transform;
        var track = EventSystem.ScreenRectOf(objects.Single(o => o.Name == "Slider"))!.Value;

        // A share s of the track stands for -180 + 360s degrees, added to the scene yaw of 35:
        // 0.75 gives 90 and so 125, while 0 gives -180, and -145 reads as 215. The presses follow
        // one another on the same model, so adding to the previous yaw would already fail at the
        // second.
        foreach (var (share, yaw) in new[] { (0.75f, 125f), (0.5f, 35f), (0f, 215f), (0.625f, 80f) })
        {
            host.Click(new Vector2(track.X + share * track.Width, track.Center.Y));

            var euler = model.LocalEulerAngles;
            Assert.True(MathF.Abs(euler.X - 10) < 1e-3f && MathF.Abs(euler.Y - yaw) < 1e-3f && MathF.Abs(euler.Z) < 1e-3f,
                $"pressed at {share} of the slider, expected (10, {yaw}, 0), got {euler}");
        }
    }

    [Fact]
    public void An_object_turned_before_it_ever_woke_counts_from_its_scene_rotation_too()
    {
        using var host = new HeadlessHost();
        var model = host.CreateObject("Model");
        model.SetActive(false);
        model.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        var turn = model.AddComponent<RotateWithSlider>();

        turn.SetAngle(20);
        // This angle replaces the 20, so the result is 35 - 10 = 25, where adding up both would
        // give 45. Waking the object afterwards has to keep that yaw.
        turn.SetAngle(-10);
        model.SetActive(true);
        host.Step();

        Assert.True(MathF.Abs(model.Transform.LocalEulerAngles.Y - 25) < 1e-3f, $"got {model.Transform.LocalEulerAngles}");
    }
}
