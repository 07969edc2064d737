using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Gui;

/// <summary>How a control looks in one state: a background texture (a plain fill without one) and the text colour.</summary>
public sealed class GuiStyleState
{
    public Texture? background;
    public Color fill = new(0.25f, 0.25f, 0.25f, 0.85f);
    public Color textColor = Color.White;
}
