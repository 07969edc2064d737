/*
 * Tests that an object which hides itself in Start is not drawn even once when its scene opens
 * after a background load. A recording painter collects the texts drawn in each step, first with a
 * Loading scene active and then with Book. The stepping loop keeps the texts of every step that
 * ends with Book active, so the first visible frame can be examined by itself.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Scenes;

public sealed class BackgroundActivationTests
{
    /// <summary>Hides its object in Start, as a book's prompt that waits for its moment does.</summary>
    public sealed class HidesInStart : Behaviour
    {
        protected override void Start() => SceneObject.SetActive(false);
    }

    /// <summary>
    /// The prompt is active in the file, so only its Start can keep its text off the screen; the
    /// title stays on as proof that the scene was drawn.
    /// </summary>
    private const string Book = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "name": "Prompt", "parent": "canvas", "rect": { "anchor": "center", "size": [300, 60] },
        "components": [ { "type": "Label", "fields": { "text": "Put the balloon back" } }, { "type": "HidesInStart" } ] },
      { "name": "Title", "parent": "canvas", "rect": { "anchor": "top-stretch", "pivot": [0.5, 1], "size": [0, 60] },
        "components": [ { "type": "Label", "fields": { "text": "The tower" } } ] }
    ] }
    """;

    [Fact]
    public void A_behaviour_that_hides_its_object_in_start_is_never_drawn_in_the_first_frame_of_a_background_loaded_scene()
    {
        using var host = new HeadlessHost();
        // Scene files may name only registered component classes, so this must come before Book is
        // loaded.
        host.World.Scenes.Types.Register(typeof(HidesInStart));
        var painter = RecordingPainter.Install(host.World);
        host.AddScene("Loading", """{ "objects": [ { "id": "c", "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""");
        host.AddScene("Book", Book);
        host.World.Scenes.LoadScene("Loading");
        host.Step();

        var load = host.World.Scenes.LoadSceneAsync("Book");
        var drawnWhileActive = new List<string[]>();
        // The last argument runs between checks of the condition, so each round steps the host
        // once and then looks at what was drawn.
        Waiting.Until("the book to open", () => load.IsDone, () =>
        {
            host.Step();
            if (host.World.ActiveScene.Name == "Book")
            {
                // Copied at once, because the painter goes on recording in later steps.
                drawnWhileActive.Add(painter.Texts.Select(t => t.Text!).ToArray());
            }
        });
        // Two more frames show that the prompt does not come back later.
        host.Step(2);

        // The activation frame draws the new scene (its title shows) without the prompt its Start hid.
        Assert.Single(drawnWhileActive);
        Assert.Contains("The tower", drawnWhileActive[0]);
        Assert.DoesNotContain("Put the balloon back", drawnWhileActive[0]);
        Assert.DoesNotContain("Put the balloon back", painter.Texts.Select(t => t.Text));
        // AllObjects also lists inactive objects. Finding the prompt there, switched off, shows
        // that it was loaded and hidden rather than left out.
        Assert.False(host.World.ActiveScene.AllObjects().Single(o => o.Name == "Prompt").ActiveSelf);
    }
}
