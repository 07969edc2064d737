/*
 * Checks dragging between two elements: the order of events, where the dragged item ends up, and
 * what is hit afterwards. The fixture's Press, MoveTo and Release drive the pointer, and the
 * UiProbe on each element records what it receives in the shared static list Heard. On the 540 by
 * 960 screen the slot is centred at (270, 680) and the item at (270, 280).
 */
using System.Numerics;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

[Collection(nameof(StaticsCollection))]
public sealed class DragDropTests : IDisposable
{
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "name": "Slot", "parent": "canvas", "rect": { "anchor": "center", "pos": [0, 200], "size": [120, 120] },
        "components": [ { "type": "RawImage" }, { "type": "UiProbe" } ] },
      { "name": "Item", "parent": "canvas", "rect": { "anchor": "center", "pos": [0, -200], "size": [80, 80] },
        "components": [ { "type": "RawImage" }, { "type": "CanvasGroup" }, { "type": "UiProbe" } ] }
    ] }
    """;

    private readonly UiSceneFixture _ui = new();

    public DragDropTests() => _ui.Load(Scene);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Dropping_an_item_on_a_slot_delivers_the_drop_to_the_slot_before_the_end_drag_to_the_item()
    {
        var slot = _ui.Centre("Slot");
        _ui.Press(_ui.Centre("Item"));
        _ui.MoveTo(_ui.Centre("Item") + new Vector2(0, 5));
        // A move of 5 units is too short to start a drag, so nothing has been reported yet.
        Assert.Empty(UiProbe.Heard);

        _ui.MoveTo((_ui.Centre("Item") + slot) / 2);
        _ui.MoveTo(slot);
        // The item has followed the pointer and now covers the slot, yet the drop must still reach
        // the slot beneath it.
        Assert.Equal(slot, _ui.Centre("Item"));
        _ui.Release();

        Assert.Equal(new[] { "Item:begin", "Item:drag", "Item:drag", "Slot:drop Item", "Item:end" }, UiProbe.Heard);
    }

    [Fact]
    public void A_release_over_the_dragged_item_alone_ends_the_drag_without_a_drop()
    {
        var start = _ui.Centre("Item");
        _ui.Press(start);
        _ui.MoveTo(start + new Vector2(100, 0));
        _ui.Release();

        Assert.Equal(new[] { "Item:begin", "Item:drag", "Item:end" }, UiProbe.Heard);
        Assert.True(_ui.Object("Item").GetComponent<CanvasGroup>()!.blocksRaycasts);
        // The item must take hits again at its new place once the drag is over, or it could not be
        // picked up a second time.
        Assert.Equal(_ui.Object("Item"), _ui.Events.ElementAt(start + new Vector2(100, 0)));
    }

    [Fact]
    public void An_element_moved_under_another_rectangle_stays_where_it_was_put()
    {
        var item = _ui.Object("Item").Transform;
        var at = _ui.Centre("Slot") + new Vector2(15, -10);
        item.Position = new Vector3(at, 0);
        // Reparenting must keep the screen position, so the offset from the new parent has to be
        // worked out afresh; the steps after it would reveal a layout pass that moves the item.
        item.SetParent(_ui.Object("Slot").Transform);
        _ui.Host.Step(3);

        Assert.Equal(at, _ui.Centre("Item"));
    }
}
