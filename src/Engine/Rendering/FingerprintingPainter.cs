/*
 * Records each drawing and clipping call in the frame's fingerprint, then forwards it with the
 * same arguments to the wrapped painter. Every record carries a number of its own per method, so a
 * new drawing method needs an unused one. Measuring is forwarded without a record because it
 * paints nothing.
 */
using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>Paints through another painter and adds every call to the frame's fingerprint, so a still screen shows.</summary>
public sealed class FingerprintingPainter(ICanvasPainter inner, FrameFingerprint print) : ICanvasPainter
{
    public void FillRect(RectF rect, Color color)
    {
        print.Add((1, rect, color));
        inner.FillRect(rect, color);
    }

    public void DrawTexture(Texture texture, RectF rect, RectF uv, Color tint)
    {
        // Version is recorded beside the texture, so a changed version alters the record even when
        // the same object is drawn in the same place.
        print.Add((2, texture, texture.Version, rect, uv, tint));
        inner.DrawTexture(texture, rect, uv, tint);
    }

    public void FillRadial(Texture? texture, RectF rect, float fillAmount, Color tint)
    {
        // Without a texture, both it and its version are recorded as null.
        print.Add((3, texture, texture?.Version, rect, fillAmount, tint));
        inner.FillRadial(texture, rect, fillAmount, tint);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        print.Add((4, text, position, fontSize, color, bold));
        inner.DrawText(text, position, fontSize, color, bold);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold = false) => inner.MeasureText(text, fontSize, bold);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        print.Add((5, from, to, width, color));
        inner.DrawLine(from, to, width, color);
    }

    public void PushClip(RectF rect)
    {
        print.Add((6, rect));
        inner.PushClip(rect);
    }

    public void PopClip()
    {
        print.Add(7);
        inner.PopClip();
    }
}
