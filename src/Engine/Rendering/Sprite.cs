using System.Numerics;

namespace Trailbook.Engine.Rendering;

/// <summary>A rectangle of a texture (pixels from the bottom-left) with a pivot (0..1 within the rectangle).</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; set; } = "";

    /// <summary>The rectangle as texture fractions with v from the top, as <see cref="ICanvasPainter.DrawTexture"/> takes it.</summary>
    public RectF UvFromTop => new(
        Rect.X / Texture.Width,
        1f - Rect.YMax / Texture.Height,
        Rect.Width / Texture.Width,
        Rect.Height / Texture.Height);

    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentException($"sprite rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }
}
