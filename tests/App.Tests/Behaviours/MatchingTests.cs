/*
 * Checks the card matching game by loading a JSON scene and driving it with a simulated pointer.
 * DragHandeler moves a card, Slot accepts or refuses it on drop, and MatchingRound shows the
 * closing panel and resets the round. The dragged card is held in a static field, so tests depend
 * on a clean start and on finishing each drag. The last test covers two separate view switchers,
 * DisableOnClick and DisableCellImage, by calling them directly.
 */
using System.Numerics;
using Trailbook.Behaviours.Matching;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because they reset and use static state.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class MatchingTests : IDisposable
{
    /// <summary>
    /// Slots and cards share names, since matching goes by object name. The card "spire" differs
    /// from its slot only in case, so it matches nothing until a test renames it.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Correct Sound", "components": [ { "type": "AudioSource", "fields": { "playOnAwake": false } } ] },
      { "name": "Error Sound", "components": [ { "type": "AudioSource", "fields": { "playOnAwake": false } } ] },
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" },
          { "type": "MatchingRound", "fields": { "slots": { "ref": "slots" }, "cards": { "ref": "cards" }, "donePanel": { "ref": "done" } } } ] },
      { "id": "done", "name": "WellDone", "parent": "canvas", "rect": { "anchor": "stretch" } },
      { "id": "slots", "name": "Slots", "parent": "canvas", "rect": { "anchor": "stretch" } },
      { "name": "Roof", "parent": "slots", "rect": { "anchor": "center", "pos": [-150, 250], "size": [120, 80] },
        "components": [ { "type": "Image" }, { "type": "Slot" } ] },
      { "name": "Bell", "parent": "slots", "rect": { "anchor": "center", "pos": [150, 250], "size": [120, 80] },
        "components": [ { "type": "Image" }, { "type": "Slot" } ] },
      { "name": "Spire", "parent": "slots", "rect": { "anchor": "center", "pos": [0, 50], "size": [120, 80] },
        "components": [ { "type": "Image" }, { "type": "Slot" } ] },
      { "id": "cards", "name": "Cards", "parent": "canvas", "rect": { "anchor": "stretch" } },
      { "name": "Roof", "parent": "cards", "rect": { "anchor": "center", "pos": [-150, -250], "size": [100, 60] },
        "components": [ { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "DragHandeler" } ] },
      { "name": "Bell", "parent": "cards", "rect": { "anchor": "center", "pos": [0, -250], "size": [100, 60] },
        "components": [ { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "DragHandeler" } ] },
      { "name": "spire", "parent": "cards", "rect": { "anchor": "center", "pos": [150, -250], "size": [100, 60] },
        "components": [ { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "DragHandeler" } ] }
    ] }
    """;

    private readonly HeadlessHost _host = new();

    public MatchingTests()
    {
        AppStatics.Reset();
        // The scene text names components by type, so the assembly holding them has to be
        // registered before the scene is loaded.
        _host.World.Scenes.Types.Register(typeof(Slot).Assembly);
        _host.AddScene("lesson", Scene);
        _host.World.Scenes.LoadScene("lesson");
        _host.Step();
        // 4800 samples at 48000 per second last 0.1 seconds, which is enough for the sound to be
        // still playing when Drag looks one step after the release.
        var tone = AudioClip.FromSamples("tone", new float[4800], 1, 48000);
        Sound("Correct Sound").clip = tone;
        Sound("Error Sound").clip = tone;
    }

    public void Dispose()
    {
        AppStatics.Reset();
        _host.Dispose();
    }

    private AudioSource Sound(string name) => _host.World.Find(name)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Looks under a given parent because a name such as "Roof" belongs to both a slot and a card.
    /// </summary>
    private SceneObject Under(string parent, string name) => _host.World.Find(parent)!.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// A placed card becomes a child of its slot, so the search covers the Cards holder and the
    /// children of every slot. Names are read at call time, so a renamed card must be looked up by
    /// its new name.
    /// </summary>
    private SceneObject Card(string name) => _host.World.Find("Cards")!.Transform.Children.Concat(SlotsHolding())
        .Select(t => t.SceneObject).First(o => o.Name == name && o.GetComponent<DragHandeler>() is not null);

    private IEnumerable<Transform> SlotsHolding() => _host.World.Find("Slots")!.Transform.Children.SelectMany(s => s.Children);

    private static Vector2 Centre(SceneObject o) => EventSystem.ScreenRectOf(o)!.Value.Center;

    /// <summary>Presses on the card, moves in steps to the point and lets go there; says which sounds started.</summary>
    private string Drag(SceneObject card, Vector2 to)
    {
        var from = Centre(card);
        _host.MovePointer(from);
        _host.World.Input.PressMouse(0);
        _host.Step();
        // Moving in quarters over four frames gives the drag handler intermediate positions
        // instead of a single jump.
        for (var i = 1; i <= 4; i++)
        {
            _host.MovePointer(Vector2.Lerp(from, to, i / 4f));
            _host.Step();
        }
        _host.World.Input.ReleaseMouse(0);
        _host.Step();
        // The result is "correct", "error", or empty when neither plays. If both played, the
        // joined text would match no expectation.
        var heard = (Sound("Correct Sound").isPlaying ? "correct" : "") + (Sound("Error Sound").isPlaying ? "error" : "");
        // Both sounds are stopped so that the next drag in the same test reports only its own.
        Sound("Correct Sound").Stop();
        Sound("Error Sound").Stop();
        return heard;
    }

    [Theory]
    [InlineData("Roof", "Roof", "correct", true)]
    [InlineData("Bell", "Roof", "error", false)]
    [InlineData("spire", "Spire", "error", false)]
    [InlineData("Roof", "", "", false)]
    public void A_card_stays_only_in_an_empty_slot_of_its_exact_name_and_the_sound_says_so(string card, string slot, string sound, bool stays)
    {
        var item = Card(card);
        var start = item.Transform.Position;
        // The 12, -8 shift keeps the drop inside the 120 x 80 slot but off its centre, which shows
        // that the card rests where it was let go. An empty slot name means dropping on open
        // canvas.
        var target = slot.Length > 0 ? Centre(Under("Slots", slot)) + new Vector2(12, -8) : new Vector2(40, 480);

        Assert.Equal(sound, Drag(item, target));

        Assert.Null(DragHandeler.itemBeingDragged);
        // If raycasts stayed off after a drag, the pointer could no longer hit the card and it
        // could not be picked up again.
        Assert.True(item.GetComponent<CanvasGroup>()!.blocksRaycasts);
        if (stays)
        {
            Assert.Equal(Under("Slots", slot).Transform, item.Transform.Parent);
            Assert.Equal(target, Centre(item));
            // Further frames must not pull the placed card to another position.
            _host.Step(3);
            Assert.Equal(target, Centre(item));
        }
        else
        {
            Assert.Equal(start, item.Transform.Position);
            Assert.Equal("Cards", item.Transform.Parent!.SceneObject.Name);
        }
    }

    [Fact]
    public void A_filled_slot_is_silent_and_a_placed_card_moves_to_another_matching_slot_or_back_to_its_place()
    {
        var roof = Card("Roof");
        Assert.Equal("correct", Drag(roof, Centre(Under("Slots", "Roof"))));
        var placed = roof.Transform.Position;
        var bell = Card("Bell");
        var bellStart = bell.Transform.Position;

        // An occupied slot refuses without the error sound, although the names differ, and the
        // card returns to its start.
        Assert.Equal("", Drag(bell, Centre(Under("Slots", "Roof"))));
        Assert.Equal(bellStart, bell.Transform.Position);

        // A placed card dropped on nothing goes back to the slot it was lifted from, not to the
        // Cards holder.
        Assert.Equal("", Drag(roof, new Vector2(40, 480)));
        Assert.Equal(placed, roof.Transform.Position);
        Assert.Equal("Roof", roof.Transform.Parent!.SceneObject.Name);

        // Renaming the card makes it fit the Bell slot, which is still empty because the bell card
        // was sent back.
        roof.Name = "Bell";
        Assert.Equal("correct", Drag(roof, Centre(Under("Slots", "Bell"))));
        Assert.Equal("Bell", roof.Transform.Parent!.SceneObject.Name);
        // The old slot must report itself empty once its card has left, or it could not be filled
        // again.
        Assert.Null(_host.World.Find("Slots")!.Transform.Find("Roof")!.SceneObject.GetComponent<Slot>()!.item);
    }

    [Fact]
    public void Well_done_shows_once_every_slot_holds_its_card_and_play_again_puts_the_cards_back()
    {
        // The panel is already hidden after the first step, so it is taken from the scene's full
        // object list.
        var done = _host.World.ActiveScene.AllObjects().Single(o => o.Name == "WellDone");
        Assert.False(done.ActiveSelf);
        // Without this rename the third slot could never be filled and the round could not end.
        Card("spire").Name = "Spire";
        var starts = new[] { "Roof", "Bell", "Spire" }.ToDictionary(n => n, n => Centre(Card(n)));

        Drag(Card("Roof"), Centre(Under("Slots", "Roof")));
        // A wrong drop comes first to show that refused cards do not count towards completion.
        Drag(Card("Bell"), Centre(Under("Slots", "Spire")));
        Drag(Card("Bell"), Centre(Under("Slots", "Bell")));
        _host.Step();
        Assert.False(done.ActiveSelf, "two of three cards placed");

        Drag(Card("Spire"), Centre(Under("Slots", "Spire")));
        _host.Step();
        Assert.True(done.ActiveSelf);

        _host.World.Find("Canvas")!.GetComponent<MatchingRound>()!.PlayAgain();
        _host.Step();
        Assert.False(done.ActiveSelf);
        foreach (var (name, start) in starts)
        {
            Assert.Equal("Cards", Card(name).Transform.Parent!.SceneObject.Name);
            Assert.Equal(start, Centre(Card(name)));
        }
        // Sibling order is restored too, not just parent and position, even though the cards were
        // placed one after another.
        Assert.Equal(["Roof", "Bell", "Spire"], _host.World.Find("Cards")!.Transform.Children.Select(c => c.SceneObject.Name));
        // Placing a card again shows that the slots were really emptied by the reset.
        Assert.Equal("correct", Drag(Card("Roof"), Centre(Under("Slots", "Roof"))));
    }

    [Fact]
    public void A_card_switched_off_mid_drag_lets_go_so_a_later_drop_moves_nothing()
    {
        var roof = Card("Roof");
        var start = roof.Transform.Position;
        _host.MovePointer(Centre(roof));
        _host.World.Input.PressMouse(0);
        _host.Step();
        _host.MovePointer(Centre(roof) + new Vector2(0, 60));
        _host.Step();
        Assert.Same(roof, DragHandeler.itemBeingDragged);

        // No step follows before the checks, so switching the card off must end the drag and
        // restore its position at once.
        roof.SetActive(false);
        Assert.Null(DragHandeler.itemBeingDragged);
        Assert.Equal(start, roof.Transform.Position);

        // The static field is set by hand to imitate a stale drag. OnDrop must refuse an inactive
        // card even though its name fits the empty slot.
        DragHandeler.itemBeingDragged = roof;
        Under("Slots", "Roof").GetComponent<Slot>()!.OnDrop(new PointerEventData());
        Assert.Equal("Cards", roof.Transform.Parent!.SceneObject.Name);
        Assert.False(Sound("Correct Sound").isPlaying);
        // Ends the press begun above, so the pointer release is also processed with the card
        // switched off.
        _host.World.Input.ReleaseMouse(0);
        _host.Step();
    }

    /// <summary>
    /// The calls build on each other's state, so their order matters: each check relies on what the
    /// previous switch left on or off.
    /// </summary>
    [Fact]
    public void Cell_switches_swap_the_views_and_keep_the_pictures_hidden()
    {
        var views = new[] { "Video", "Cells", "Animal", "Plant", "AnimalLabel", "PlantLabel", "Button", "Holder" }
            .ToDictionary(n => n, n => _host.CreateObject(n));
        var child = _host.CreateObject("Inside", views["Holder"].Transform);
        var switches = _host.CreateObject("Switches").AddComponent<DisableOnClick>();
        switches.Objenable = views["Cells"];
        switches.Objdisable = views["Video"];
        switches.ObjAnimalCell = views["Animal"];
        switches.ObjPlantCell = views["Plant"];
        switches.ObjAnimalCellLabel = views["AnimalLabel"];
        switches.ObjPlantCellLabel = views["PlantLabel"];
        switches.ButtonDisable = views["Button"];
        switches.parentTransform = views["Holder"].Transform;

        switches.EnableCells();
        Assert.Equal([true, true, false, false, false, false], new[] { "Animal", "Plant", "Video", "Cells", "AnimalLabel", "PlantLabel" }.Select(n => views[n].ActiveSelf));
        // The text is compared with case, so "cells" does nothing and "Cells" hides the holder's
        // child and brings up the cells view.
        switches.ObjectText = "cells";
        switches.CellDisable();
        Assert.True(child.ActiveSelf);
        switches.ObjectText = "Cells";
        switches.CellDisable();
        Assert.False(child.ActiveSelf);
        Assert.True(views["Cells"].ActiveSelf);
        Assert.False(views["Video"].ActiveSelf);
        switches.EnableVideo();
        Assert.Equal((true, false), (views["Video"].ActiveSelf, views["Cells"].ActiveSelf));
        switches.ButtonDisabled();
        Assert.False(views["Button"].ActiveSelf);
        switches.ButtonEnabled();
        Assert.True(views["Button"].ActiveSelf);
        switches.DisableObj();
        Assert.Equal((false, true), (views["Video"].ActiveSelf, views["Cells"].ActiveSelf));

        // A matching text over a holder without children changes nothing.
        switches.EnableVideo();
        // Video on, cells off and animal off is a state a working CellDisable would disturb, so
        // any change made for the empty holder would show.
        views["Animal"].SetActive(false);
        switches.parentTransform = _host.CreateObject("Empty holder").Transform;
        switches.CellDisable();
        Assert.Equal((true, false, false), (views["Video"].ActiveSelf, views["Cells"].ActiveSelf, views["Animal"].ActiveSelf));

        var hider = _host.CreateObject("Hider").AddComponent<DisableCellImage>();
        hider.plantimage = views["Plant"];
        hider.cellimage = views["Animal"];
        _host.Step();
        Assert.False(views["Plant"].ActiveSelf || views["Animal"].ActiveSelf);
    }
}
