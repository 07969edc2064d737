using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>A text on a canvas.</summary>
public class Label : Behaviour
{
    public string text = "";
    public float fontSize = 24;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;
    public bool wrap = true;
}
