/*
 * Loads a scene whose button calls ToggleShowHide on a separate label, clicks the button's centre
 * three times and records the label's active flag after each click.
 */
using Trailbook.Behaviours;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours;

public sealed class ActivateLabelTests
{
    /// <summary>
    /// ACTIVE stands without quotes because it becomes a JSON boolean; the text does not parse
    /// until it is replaced. The label lies outside the canvas, so hiding it leaves the button
    /// clickable.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "toggle", "name": "Toggle", "parent": "canvas", "rect": { "pos": [0, 0], "size": [120, 60] },
        "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "calls": [
          { "target": { "ref": "label/ActivateLabel" }, "method": "ToggleShowHide" } ] } } } ] },
      { "id": "label", "name": "Label", "active": ACTIVE, "components": [ { "type": "ActivateLabel" } ] }
    ] }
    """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_press_shows_the_label_whatever_its_start_state_and_presses_alternate(bool activeAtStart)
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(ActivateLabel).Assembly);
        host.AddScene("labels", Scene.Replace("ACTIVE", activeAtStart ? "true" : "false", StringComparison.Ordinal));
        host.World.Scenes.LoadScene("labels");
        host.Step();
        // The label is looked up before the first click, so the list has to include inactive
        // objects.
        var objects = host.World.Scenes.ActiveScene.AllObjects().ToArray();
        var label = objects.Single(o => o.Name == "Label");
        var toggle = EventSystem.ScreenRectOf(objects.Single(o => o.Name == "Toggle"))!.Value.Center;

        var seen = new List<bool>();
        for (var press = 0; press < 3; press++)
        {
            host.Click(toggle);
            seen.Add(label.ActiveSelf);
        }

        // With the label active at the start, a plain flip would give false, true, false.
        Assert.Equal(new[] { true, false, true }, seen);
    }
}
