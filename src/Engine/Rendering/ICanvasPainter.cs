using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Draws 2D on top of the frame for the UI toolkit and the immediate-mode GUI. Coordinates are
/// screen pixels from the top-left. The window backend draws for real; the headless host records.
/// </summary>
public interface ICanvasPainter
{
    void FillRect(RectF rect, Color color);

    /// <summary>Draws the part <paramref name="uv"/> (0..1, v from the top) of a texture into a rectangle.</summary>
    void DrawTexture(Texture texture, RectF rect, RectF uv, Color tint);

    /// <summary>Draws the fraction of a rectangle that a radial fill shows, clockwise from the top.</summary>
    void FillRadial(Texture? texture, RectF rect, float fillAmount, Color tint);

    /// <summary>One line of text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold = false);

    Vector2 MeasureText(string text, float fontSize, bool bold = false);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
