/*
 * Drives the immediate-mode GUI through real pointer input and checks both what it returns to its
 * caller and what it paints. The constructor installs a recording painter and a Panel behaviour
 * whose OnGUI draws every control under test; each test then clicks, moves or scrolls through the
 * host and reads the Panel's properties or the painter's calls. Positions in the tests are written
 * in GUI coordinates, from the top-left, and match the rectangles in Panel.OnGUI, so a control
 * moved there needs its click points moved too.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.Gui;

public sealed class ImmediateGuiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host, painter and panel are never
    /// shared between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RecordingPainter _painter;
    private readonly Panel _panel;

    public ImmediateGuiTests()
    {
        _painter = RecordingPainter.Install(_host.World);
        _panel = _host.CreateObject("Panel").AddComponent<Panel>();
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A point given from the top-left, as the GUI counts, turned into the pointer's bottom-left pixels.</summary>
    private Vector2 Gui(float x, float y) => new(x, _host.World.Screen.Height - y);

    private IEnumerable<string?> Texts => _painter.Texts.Select(t => t.Text);

    [Fact]
    public void Each_frame_lays_out_before_it_paints_and_a_press_and_release_add_their_own_passes()
    {
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.Repaint }, _panel.Passes);
        // The point lies outside every control, so only the passes are tested. The list read
        // afterwards is that of the last frame, which holds the release; the press had its pass in
        // an earlier frame.
        _host.Click(Gui(5, 5));
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.MouseUp, GuiEventType.Repaint }, _panel.Passes);
    }

    [Fact]
    public void A_button_answers_once_to_a_press_and_release_over_it_and_a_toggle_flips()
    {
        _host.Click(Gui(20, 20));
        // Two idle frames follow, to show that the press isn't counted again.
        _host.Step(2);
        Assert.Equal(1, _panel.Presses);

        _host.MovePointer(Gui(20, 20));
        _host.World.Input.PressMouse(0);
        _host.Step();
        // Released over empty space, away from the button pressed, so the count must stay at 1.
        _host.MovePointer(Gui(300, 300));
        _host.World.Input.ReleaseMouse(0);
        _host.Step();
        Assert.Equal(1, _panel.Presses);

        _host.Click(Gui(215, 20));
        Assert.True(_panel.Outline);
        _host.Click(Gui(215, 20));
        Assert.False(_panel.Outline);
        Assert.Contains("Outline", Texts);
    }

    [Fact]
    public void The_scroll_view_clips_its_list_shows_its_vertical_bar_and_scrolls_with_the_wheel()
    {
        // The view is 272 wide and its content 256, which leaves a 16-pixel column for the bar,
        // starting at x = 266.
        var bar = _painter.Calls.Where(c => c.Kind == PaintKind.Rect && c.Rect.X == 10 + 256).ToList();
        Assert.Equal(2, bar.Count);
        Assert.Equal(new RectF(266, 48, 16, 128), bar[0].Rect);
        var first = _painter.Texts.First(t => t.Text == "Model 0");
        // The clip stops at 256 wide, so list rows can't paint over the bar.
        Assert.Equal(new RectF(10, 48, 256, 128), first.Clip);

        _host.MovePointer(Gui(100, 100));
        _host.World.Input.Scroll(new Vector2(0, -2));
        _host.Step();

        // Two notches down move the list by 40. The content is 192 high in a view of 128, so the
        // limit of 64 isn't reached.
        Assert.Equal(40f, _panel.Scroll.Y);
        Assert.Equal(48 + 24 * 3 - 40 + 12, _painter.Texts.First(t => t.Text == "Model 3").Rect.Center.Y, 2);
        // Two pixels below the top of the view, plus the scroll of 40, is 42 in the content, which
        // falls in row 1 (24 to 48).
        _host.Click(Gui(100, 48 + 2));
        Assert.Equal(1, _panel.Picked);
    }

    [Fact]
    public void The_selection_grid_returns_the_cell_clicked_and_styles_paint_their_texture_in_the_background_colour()
    {
        // The cells are 24 high and start at y = 16, so y = 52 is 36 into the grid, inside cell 1.
        _host.Click(Gui(310, 16 + 24 + 12));
        Assert.Equal(1, _panel.Clip);

        var box = _painter.Calls.Single(c => c.Kind == PaintKind.Texture && c.Rect == new RectF(400, 300, 100, 50));
        Assert.Equal(new Color(0.5f, 0, 0, 1), box.Color);
        Assert.Contains("Info", Texts);
        var tinted = _painter.Texts.Single(t => t.Text == "Info");
        Assert.Equal(new Color(0, 0.5f, 0, 1), tinted.Color);
    }

    /// <summary>
    /// Has a size but no pixels, which is enough because the painter only records the call.
    /// </summary>
    private sealed class Swatch : Texture
    {
        public override int Width => 2;

        public override int Height => 2;
    }

    /// <summary>
    /// Draws all the controls and keeps their state, since toggle, scroll view and grid take the
    /// current value and return the new one. OnGUI runs once per pass, so several times a frame.
    /// </summary>
    public sealed class Panel : Behaviour
    {
        private static readonly Texture Paper = new Swatch();
        private readonly GuiStyle _papered = new() { normal = new GuiStyleState { background = Paper } };
        private readonly List<GuiEventType> _thisFrame = new();
        /// <summary>
        /// Starts at a value no frame count has, so the first pass ever seen opens a new frame.
        /// </summary>
        private long _frame = -1;

        public List<GuiEventType> Passes { get; private set; } = new();

        public int Presses { get; private set; }

        public bool Outline { get; private set; }

        public Vector2 Scroll { get; private set; }

        public int Picked { get; private set; } = -1;

        public int Clip { get; private set; }

        protected override void OnGUI()
        {
            var gui = ImmediateGui.Of(World);
            if (Time.FrameCount != _frame)
            {
                // The first pass of a new frame publishes the previous frame's full list. It is
                // copied because the next line empties the working list.
                Passes = new List<GuiEventType>(_thisFrame);
                _thisFrame.Clear();
                _frame = Time.FrameCount;
            }
            _thisFrame.Add(gui.Current.Type);
            if (gui.Current.Type == GuiEventType.Repaint)
            {
                // Publishing at Repaint as well lets a test read the frame it has just stepped,
                // without waiting for the next one.
                Passes = new List<GuiEventType>(_thisFrame);
            }
            if (gui.Button(new RectF(10, 10, 100, 24), "Press"))
            {
                // Counts every pass in which the button returns true, so an answer in two passes
                // of one frame would show up as 2.
                Presses++;
            }
            Outline = gui.Toggle(new RectF(200, 10, 64, 24), Outline, "Outline");
            Scroll = gui.BeginScrollView(new RectF(10, 48, 272, 128), Scroll, new RectF(0, 0, 256, 24 * 8), false, true);
            for (var i = 0; i < 8; i++)
            {
                // Inside the scroll view, rectangles count from the top-left of the content and
                // not of the screen; row 3 is at y = 72 whatever the scroll.
                if (gui.Button(new RectF(0, 24 * i, 256, 24), $"Model {i}"))
                {
                    Picked = i;
                }
            }
            gui.EndScrollView();
            Clip = gui.SelectionGrid(new RectF(300, 16, 64, 24 * 3), Clip, new[] { "Idle", "Walk", "Run" }, 1);
            gui.BackgroundColor = new Color(0.5f, 0, 0);
            gui.ContentColor = new Color(0, 0.5f, 0);
            gui.Box(new RectF(400, 300, 100, 50), "Info", _papered);
            // The colours stay set on the GUI object, so they go back to white before other
            // drawing can pick up the tint.
            gui.BackgroundColor = Color.White;
            gui.ContentColor = Color.White;
        }
    }
}
