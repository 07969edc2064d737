using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>A text on a canvas, aligned in its rectangle and wrapped at its width when <see cref="wrap"/> is set.</summary>
public class Label : Graphic
{
    public string text = "";
    public float fontSize = 24;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;
    public bool wrap = true;

    public override void Draw(ICanvasPainter painter, RectF area, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        TextLayout.Draw(painter, text, area, fontSize, bold, wrap, alignment, DrawColor(groupAlpha));
    }
}
