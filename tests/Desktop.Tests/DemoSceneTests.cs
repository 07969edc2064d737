/*
 * Loads the Demo scene in a real window and judges it by its pixels. Open prepares the stage,
 * Click and Press drive the UI through simulated mouse input, and Photograph supplies the picture.
 * The checks project world points or UI rectangles onto that picture and compare colours, with
 * tolerances where lighting or smoothing affects them. ShowsLabel combines the text and line
 * checks for one label. Picture and rectangles belong together only while no frame is stepped
 * between taking them.
 */
using System.Numerics;
using Trailbook.Behaviours;
using Trailbook.Engine.Content;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Photo;

namespace Trailbook.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class DemoSceneTests(WindowFixture fixture)
{
    private static readonly Color32 LeaderColour = new(0xF7, 0xF3, 0xEA);

    [WindowFact]
    public void The_demo_shows_the_lit_model_a_quad_with_the_globe_cameras_view_and_labels_with_leader_lines()
    {
        using var stage = Open();
        var shot = stage.Photograph();

        var main = Camera.Main(stage.World)!;
        // Projects a world point through the main camera and reads the pixel there, so whatever
        // stands in front at that point is what it reports.
        Color32 Seen(Vector3 world)
        {
            var p = main.WorldToScreenPoint(world);
            return shot.GetPixel32((int)p.X, (int)p.Y);
        }
        // The colour checks use ranges, because shading changes the exact values; cream is taken
        // as bright red and green with less blue than green.
        var wall = Seen(new Vector3(0, 0.75f, -0.62f));
        Assert.True(wall.R > 120 && wall.G > 90 && wall.B < wall.G, $"the house's walls should look cream, saw {wall}");
        var roof = Seen(new Vector3(0, 1.6f, 0));
        Assert.True(roof.R > 90 && roof.G < 60, $"the roof should look red, saw {roof}");
        var monitor = stage.World.Find("Monitor")!.Transform;
        var globe = Seen(monitor.Position);
        Assert.True(globe.B > 100 && globe.B > globe.R, $"the monitor's centre should show the blue globe, saw {globe}");
        // This point lies towards a corner of the monitor, 0.45 from its centre on both local
        // axes, and must have exactly this colour.
        Assert.Equal(new Color32(0xF2, 0xC1, 0x4E), Seen(monitor.TransformPoint(new Vector3(-0.45f, 0.45f, 0))));
        Assert.Equal(new Color32(0x1E, 0x2A, 0x3A), shot.GetPixel32(20, shot.Height - 330));

        var drawn = DrawnTexts(stage);
        // This label belongs to a toggle that is still off; the tools panel test switches it on.
        Assert.DoesNotContain("Second camera", drawn.Keys);
        ShowsLabel(shot, main, drawn, "Roof", "Roof Leader", "Roof Anchor");
        ShowsLabel(shot, main, drawn, "Walls", "Wall Leader", "Wall Anchor");
    }

    [WindowFact]
    public void The_tools_panel_shows_the_second_cameras_label_a_fill_ring_and_the_slider_turns_the_house_with_its_leader_line()
    {
        using var stage = Open();
        var house = stage.World.Find("House")!.Transform;
        var anchor = stage.World.Find("Wall Anchor")!.Transform;
        var before = anchor.Position;

        Click(stage, "Tools Button");
        // The steps let the panel's buttons reach their places. The next check confirms it for the
        // toggle, because Click aims at where an element is at that moment.
        stage.Host.Step(20);
        var toggle = stage.World.Find("Globe Label Button")!;
        Assert.Equal(toggle.GetComponent<CameraPanelButton>()!.oriLocalPos, toggle.Transform.LocalPosition);
        Click(stage, "Globe Label Button");
        Click(stage, "Fill Button");
        var slider = EventSystem.ScreenRectOf(stage.World.Find("Turn Slider")!)!.Value;
        // 210/360 of the width is 30/360 to the right of the middle, which stands for 30 degrees
        // on this slider. Added to the house's initial 35 degrees, that gives the 65 checked
        // below.
        Press(stage, new Vector2(slider.X + slider.Width * 210f / 360f, slider.Center.Y));
        var shot = stage.Photograph();

        Assert.True(MathF.Abs(house.LocalEulerAngles.Y - 65) < 1e-2f, $"a slider at 30 degrees should turn the house from 35 to 65, got {house.LocalEulerAngles}");
        // The anchor must follow the house; otherwise the leader line could match its anchor while
        // pointing at the old place.
        Assert.True(Vector3.Distance(before, anchor.Position) > 0.2f, "the wall anchor should move with the house");
        var main = Camera.Main(stage.World)!;
        var drawn = DrawnTexts(stage);
        ShowsLabel(shot, main, drawn, "Second camera", "Globe Leader", "Monitor Anchor");
        ShowsLabel(shot, main, drawn, "Walls", "Wall Leader", "Wall Anchor");
        var ring = EventSystem.ScreenRectOf(stage.World.Find("Ring")!)!.Value;
        Assert.Equal(LeaderColour, shot.GetPixel32((int)ring.Center.X, (int)ring.Center.Y));
        // Rows count from the bottom, so 0.9 of the height is near the top of the ring, in its
        // band and away from the centre.
        var band = shot.GetPixel32((int)ring.Center.X, (int)(ring.Y + ring.Height * 0.9f));
        Assert.True(band.R > 200 && band.B < 120, $"the fill ring's band should show its gold or orange, saw {band}");
    }

    /// <summary>
    /// The component types and the content folder are registered before LoadScene, which needs them
    /// to build the scene. One step then runs a first frame, so callers find the scene in
    /// operation.
    /// </summary>
    private Stage Open()
    {
        var stage = new Stage(fixture);
        stage.World.Scenes.Types.Register(typeof(DrawLine).Assembly);
        stage.World.Scenes.AddSource(new FolderContentSource(Content()));
        stage.World.Scenes.LoadScene("Demo");
        stage.Host.Step();
        return stage;
    }

    private static void Click(Stage stage, string element) =>
        Press(stage, EventSystem.ScreenRectOf(stage.World.Find(element)!)!.Value.Center);

    /// <summary>Hovers, then presses and releases; the window reports its own pointer once after opening, so the point is set again before the press.</summary>
    private static void Press(Stage stage, Vector2 screenPoint)
    {
        stage.World.Input.SetMousePosition(screenPoint);
        stage.Host.Step();
        stage.World.Input.SetMousePosition(screenPoint);
        // Press and release fall into separate frames, so the UI sees the button go down in one
        // and up in the next.
        stage.World.Input.PressMouse(0);
        stage.Host.Step();
        stage.World.Input.ReleaseMouse(0);
        stage.Host.Step();
    }

    /// <summary>The labels the UI draws this frame, with their rectangles from the bottom-left.</summary>
    private static Dictionary<string, RectF> DrawnTexts(Stage stage) =>
        UiRoot.Of(stage.World).Collect().Where(e => e.Graphic is Label).ToDictionary(e => ((Label)e.Graphic).text, e => e.ScreenRect);

    /// <summary>
    /// The label's text is inked at the middle of its card, and its leader runs from the card to
    /// the anchor: a thin line of the leader's colour where nothing stands in front of it.
    /// </summary>
    private static void ShowsLabel(Texture2D shot, Camera main, Dictionary<string, RectF> drawn, string text, string leader, string anchor)
    {
        Assert.True(drawn.TryGetValue(text, out var rect), $"the label \"{text}\" is not drawn");
        var ink = InkBounds(shot, rect);
        Assert.True(ink is not null, $"no text inked in the rectangle of \"{text}\"");
        // Allows 5 pixels between the centre of the ink and that of the rectangle, since letter
        // shapes are rarely symmetrical.
        Assert.True(Vector2.Distance(ink.Value.Center, rect.Center) < 5, $"\"{text}\" should be inked at its centre {rect.Center}, ink spans {ink}");

        var world = main.World;
        var line = world.Find(leader)!.GetComponent<LineRenderer>()!;
        // Point 1 of the line is the anchor's end and point 0 the card's, which the checks below
        // rely on.
        Assert.True(Vector3.Distance(world.Find(anchor)!.Transform.Position, line.GetPosition(1)) < 1e-4f, $"{leader} should end at {anchor}");
        var from = Flat(main.WorldToScreenPoint(line.GetPosition(0)));
        var to = Flat(main.WorldToScreenPoint(line.GetPosition(1)));
        // The card is the first Image found under the leader's grandparent, so this check depends
        // on how the scene nests the two.
        var card = world.Find(leader)!.Transform.Parent!.Parent!.GetComponentInChildren<Image>()!.Rect.ScreenRect;
        Assert.True(card.Contains(from), $"{leader} should start on the card {card}, starts at {from}");
        // A unit vector at right angles to the line on screen: from (0,0) to (10,0) it is (0,1).
        var across = Vector2.Normalize(new Vector2(from.Y - to.Y, to.X - from.X));
        // Samples the half nearer the card, where the line is less likely to be hidden by the
        // model it points at.
        foreach (var t in new[] { 0.25f, 0.5f })
        {
            var on = Vector2.Lerp(from, to, t);
            Assert.True(NearColour(shot, on, 2), $"{leader} should be drawn at {on}, between the card and {anchor}");
            // Nine pixels to the side, searched one pixel around, nothing closer than about 8
            // pixels counts; a match there would mean a wide shape and not a line.
            Assert.False(NearColour(shot, on + across * 9, 1), $"{leader} should be a thin line, yet its colour shows beside it at {on + across * 9}");
        }
    }

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns as Z.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// Searches a square of 2 × reach + 1 pixels a side, so a reach of 2 looks at 25 pixels and
    /// absorbs rounding of the projected point.
    /// </summary>
    private static bool NearColour(Texture2D shot, Vector2 at, int reach)
    {
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var c = shot.GetPixel32((int)at.X + dx, (int)at.Y + dy);
                // The channel that differs most decides. Against (247, 243, 234), a pixel of (220,
                // 215, 205) differs by at most 29 and matches, while (200, 243, 234) differs by 47
                // and does not.
                if (Math.Max(Math.Abs(c.R - LeaderColour.R), Math.Max(Math.Abs(c.G - LeaderColour.G), Math.Abs(c.B - LeaderColour.B))) < 40)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The box around the dark text pixels on a light card, or null when there are none.</summary>
    private static RectF? InkBounds(Texture2D shot, RectF rect)
    {
        // Starting from the opposite extremes lets the first dark pixel set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = shot.GetPixel32(x, y);
                // A pixel is ink when even its brightest channel is below 110, which leaves out
                // the light card and the paler edges of letters.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) < 110)
                {
                    min = Vector2.Min(min, new Vector2(x, y));
                    // A pixel covers the area up to x + 1 and y + 1, so a single dark pixel at (5,
                    // 7) gives a box 1 wide and 1 high.
                    max = Vector2.Max(max, new Vector2(x + 1, y + 1));
                }
            }
        }
        // With no dark pixel the corners keep their starting values, min above max, which stands
        // for no ink.
        return min.X > max.X ? null : RectF.FromMinMax(min, max);
    }

    private static string Content()
    {
        // Climbs from the folder of the test binaries towards the root and takes the nearest
        // folder that holds the Demo scene, so the build output may lie at any depth below it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "scenes", "Demo.scene.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no content/scenes/Demo.scene.json above the test binaries");
    }
}
