using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Gui;

/// <summary>
/// Controls drawn and answered within the GUI call of behaviours, in GUI pixels from the screen's
/// top-left. Each frame the GUI call runs once for layout, once for each pointer event (down,
/// drag, up, wheel) and once to paint; a control acts on the event of the pass it is called in.
/// Buttons answer true on the release over the control they were pressed on.
/// </summary>
public sealed class ImmediateGui
{
    private readonly World _world;
    private readonly Stack<ScrollFrame> _views = new();
    private readonly List<string> _painted = new();
    private int _nextId;
    private int _hot;

    private ImmediateGui(World world)
    {
        _world = world;
    }

    public GuiEvent Current { get; } = new();

    public GuiSkin Skin { get; set; } = new();

    /// <summary>Tints everything the GUI draws.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Tints the backgrounds of controls.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Tints the texts of controls.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Controls drawn while this is off do not react to the pointer.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The texts the last paint pass drew, in drawing order, so that scripts and tests can read what the GUI shows.</summary>
    public IReadOnlyList<string> PaintedTexts => _painted;

    public static ImmediateGui Of(World world) => world.RequireService<ImmediateGui>();

    public bool Button(RectF rect, string text, GuiStyle? style = null) => Pressable(rect, text, style ?? Skin.button, false);

    /// <summary>Returns the value, flipped when the toggle is clicked.</summary>
    public bool Toggle(RectF rect, bool value, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.toggle;
        var box = new RectF(rect.X, rect.Y + (rect.Height - 14) / 2, 14, 14);
        var clicked = Pressable(rect, "", GuiStyle.Plain(), false);
        if (Current.Type == GuiEventType.Repaint)
        {
            Background(box, value ? s.onNormal : s.normal, s);
            Text(new RectF(rect.X + 18, rect.Y, Math.Max(0, rect.Width - 18), rect.Height), text, s, s.normal);
        }
        return clicked ? !value : value;
    }

    public void Box(RectF rect, string text = "", GuiStyle? style = null)
    {
        var s = style ?? Skin.box;
        if (Current.Type == GuiEventType.Repaint)
        {
            Background(rect, s.normal, s);
            Text(rect, text, s, s.normal);
        }
    }

    public void Label(RectF rect, string text, GuiStyle? style = null)
    {
        var s = style ?? Skin.label;
        if (Current.Type == GuiEventType.Repaint)
        {
            Text(rect, text, s, s.normal);
        }
    }

    public void DrawTexture(RectF rect, Texture texture)
    {
        if (Current.Type == GuiEventType.Repaint)
        {
            Painter?.DrawTexture(texture, ToScreen(rect), new RectF(0, 0, 1, 1), Color);
        }
    }

    /// <summary>A grid of buttons, <paramref name="xCount"/> to a row; returns the index now chosen.</summary>
    public int SelectionGrid(RectF rect, int selected, IReadOnlyList<string> texts, int xCount, GuiStyle? style = null)
    {
        if (texts.Count == 0)
        {
            return selected;
        }
        var s = style ?? Skin.button;
        var columns = Math.Max(1, xCount);
        var rows = (texts.Count + columns - 1) / columns;
        var w = rect.Width / columns;
        var h = rect.Height / rows;
        var chosen = selected;
        for (var i = 0; i < texts.Count; i++)
        {
            var cell = new RectF(rect.X + i % columns * w, rect.Y + i / columns * h, w, h);
            if (Pressable(cell, texts[i], s, i == selected))
            {
                chosen = i;
            }
        }
        return chosen;
    }

    /// <summary>
    /// Starts a view of <paramref name="viewRect"/> seen through <paramref name="position"/>:
    /// controls up to the matching <see cref="EndScrollView"/> are placed in the view's own
    /// coordinates and clipped. The wheel over the view and its bars scroll it; returns the new offset.
    /// </summary>
    public Vector2 BeginScrollView(RectF position, Vector2 scrollPosition, RectF viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var id = ++_nextId;
        var bar = Skin.scrollbarSize;
        var vertical = alwaysShowVertical || viewRect.Height > position.Height;
        var horizontal = alwaysShowHorizontal || viewRect.Width > position.Width - (vertical ? bar : 0);
        vertical |= viewRect.Height > position.Height - (horizontal ? bar : 0);
        var port = new RectF(position.X, position.Y, position.Width - (vertical ? bar : 0), position.Height - (horizontal ? bar : 0));
        var max = new Vector2(Math.Max(0, viewRect.Width - port.Width), Math.Max(0, viewRect.Height - port.Height));
        var scroll = Vector2.Clamp(scrollPosition, Vector2.Zero, max);
        if (Current.Type == GuiEventType.ScrollWheel && Inside(position))
        {
            scroll = Vector2.Clamp(scroll + Current.Delta * Skin.scrollStep, Vector2.Zero, max);
            Current.Use();
        }
        if (vertical)
        {
            scroll.Y = ScrollBar.Run(this, id * 2, new RectF(port.XMax, port.Y, bar, port.Height), scroll.Y, max.Y, port.Height, viewRect.Height, true);
        }
        if (horizontal)
        {
            scroll.X = ScrollBar.Run(this, id * 2 + 1, new RectF(port.X, port.YMax, port.Width, bar), scroll.X, max.X, port.Width, viewRect.Width, false);
        }
        var screenPort = ToScreen(port);
        var clip = _views.Count > 0 ? Intersect(_views.Peek().Clip, screenPort) : screenPort;
        _views.Push(new ScrollFrame(clip, new Vector2(screenPort.X - scroll.X - viewRect.X, screenPort.Y - scroll.Y - viewRect.Y)));
        if (Current.Type == GuiEventType.Repaint)
        {
            Painter?.PushClip(clip);
        }
        return scroll;
    }

    public void EndScrollView()
    {
        if (_views.Count == 0)
        {
            return;
        }
        _views.Pop();
        if (Current.Type == GuiEventType.Repaint)
        {
            Painter?.PopClip();
        }
    }

    internal ICanvasPainter? Painter => _world.GetService<ICanvasPainter>();

    internal int Hot
    {
        get => _hot;
        set => _hot = value;
    }

    internal void BeginPass(GuiEventType type, Vector2 mouse, Vector2 delta)
    {
        while (_views.Count > 0)
        {
            EndScrollView();
        }
        if (type == GuiEventType.Repaint)
        {
            _painted.Clear();
        }
        Current.Type = type;
        Current.MousePosition = mouse;
        Current.Delta = delta;
        Current.Button = 0;
        _nextId = 0;
    }

    /// <summary>Whether the pointer is over a rectangle given in the current view's coordinates, and not clipped away.</summary>
    internal bool Inside(RectF rect)
    {
        var p = Current.MousePosition;
        return ToScreen(rect).Contains(p) && (_views.Count == 0 || _views.Peek().Clip.Contains(p));
    }

    internal RectF ToScreen(RectF rect)
    {
        var offset = _views.Count > 0 ? _views.Peek().Offset : Vector2.Zero;
        return rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
    }

    internal void Background(RectF rect, GuiStyleState state, GuiStyle style)
    {
        if (style.transparent || Painter is not { } painter)
        {
            return;
        }
        var screen = ToScreen(rect);
        if (state.background is { } texture)
        {
            painter.DrawTexture(texture, screen, new RectF(0, 0, 1, 1), BackgroundColor * Color);
        }
        else
        {
            painter.FillRect(screen, state.fill * BackgroundColor * Color);
        }
    }

    private void Text(RectF rect, string text, GuiStyle style, GuiStyleState state)
    {
        if (text.Length > 0)
        {
            _painted.Add(text);
        }
        if (text.Length > 0 && Painter is { } painter)
        {
            TextLayout.Draw(painter, text, ToScreen(rect), style.fontSize, style.bold, false, style.alignment, state.textColor * ContentColor * Color);
        }
    }

    /// <summary>A control that is pressed and released: true on the release over it after a press on it.</summary>
    private bool Pressable(RectF rect, string text, GuiStyle style, bool on)
    {
        var id = ++_nextId;
        var inside = Inside(rect);
        switch (Current.Type)
        {
            case GuiEventType.MouseDown when inside && Enabled:
                _hot = id;
                Current.Use();
                return false;
            case GuiEventType.MouseUp when _hot == id:
                _hot = 0;
                Current.Use();
                return inside;
            case GuiEventType.Repaint:
                var state = _hot == id && inside ? style.active : inside && Enabled ? style.hover : on ? style.onNormal : style.normal;
                Background(rect, state, style);
                Text(rect, text, style, state);
                return false;
            default:
                return false;
        }
    }

    private static RectF Intersect(RectF a, RectF b) =>
        RectF.FromMinMax(Vector2.Max(a.Min, b.Min), Vector2.Max(Vector2.Max(a.Min, b.Min), Vector2.Min(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax))));

    internal static ImmediateGui Install(World world)
    {
        var gui = new ImmediateGui(world);
        world.AddService(gui);
        world.AddSystem(new GuiPasses(gui));
        return gui;
    }

    private readonly record struct ScrollFrame(RectF Clip, Vector2 Offset);
}
