/*
 * Turns the map through its slider and checks at each angle tried that the six place names stay in
 * the free band of the screen and do not cover one another. The slider is set, two frames run, and
 * the labels' screen rectangles are then read.
 */
using Trailbook.Behaviours;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Scenes;

/// <summary>The map book's scene as its bundle delivers it, on the portrait screen.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class MapSceneTests(BuiltTowerContent content) : IClassFixture<BuiltTowerContent>, IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_place_name_stays_whole_in_the_view_and_clear_of_the_others_however_far_the_grounds_are_turned()
    {
        content.Open(_host, "ostrel_map");
        _host.Step(3);
        var slider = _host.World.FindObjectOfType<Slider>()!;
        var labels = _host.World.FindObjectsOfType<MapLabel>();
        Assert.Equal(6, labels.Count());
        // Screen y grows upwards, so the free band runs from the upper edge of the controls (YMax)
        // to the lower edge of the header (Y).
        var top = EventSystem.ScreenRectOf(_host.World.Find("Header")!)!.Value.Y;
        var bottom = EventSystem.ScreenRectOf(_host.World.Find("Controls")!)!.Value.YMax;

        for (var angle = slider.minValue; angle <= slider.maxValue; angle += 5)
        {
            slider.value = angle;
            _host.Step(2);
            foreach (var label in labels)
            {
                var rect = EventSystem.ScreenRectOf(label.SceneObject)!.Value;
                Assert.True(rect.X >= 0 && rect.XMax <= _host.World.Screen.Width && rect.Y >= bottom && rect.YMax <= top,
                    $"at {angle} degrees the label {label.Name} {rect} leaves the view between {bottom} and {top}");
            }
            var rects = labels.Select(l => (l.Name, Rect: EventSystem.ScreenRectOf(l.SceneObject)!.Value)).ToList();
            // Skipping i + 1 entries gives each pair once and no label with itself: six labels
            // make 15 pairs.
            foreach (var (a, b) in rects.SelectMany((a, i) => rects.Skip(i + 1).Select(b => (a, b))))
            {
                // The comparisons are strict, so labels whose edges just touch do not count as
                // overlapping.
                Assert.False(a.Rect.X < b.Rect.XMax && b.Rect.X < a.Rect.XMax && a.Rect.Y < b.Rect.YMax && b.Rect.Y < a.Rect.YMax,
                    $"at {angle} degrees the labels {a.Name} {a.Rect} and {b.Name} {b.Rect} overlap");
            }
        }
    }
}
