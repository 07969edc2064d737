using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>A sprite (or a plain colour without one) over the rectangle, whole or filled to a share.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;

    private float _fillAmount = 1;

    /// <summary>The share shown when filled, held within 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public override void Draw(ICanvasPainter painter, RectF area, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var uv = sprite?.UvFromTop ?? new RectF(0, 0, 1, 1);
        if (type == ImageType.Filled)
        {
            if (fillMethod == FillMethod.Radial360)
            {
                painter.FillRadial(sprite?.Texture, area, _fillAmount, color);
                return;
            }
            (area, uv) = Cut(area, uv);
        }
        if (sprite is null)
        {
            painter.FillRect(area, color);
        }
        else
        {
            painter.DrawTexture(sprite.Texture, area, uv, color);
        }
    }

    /// <summary>The part of the rectangle and of the sprite a linear fill shows (top-left coordinates, v from the top).</summary>
    private (RectF Area, RectF Uv) Cut(RectF area, RectF uv)
    {
        var share = _fillAmount;
        var fromFar = fillOrigin == 1;
        if (fillMethod == FillMethod.Horizontal)
        {
            var width = area.Width * share;
            var uvWidth = uv.Width * share;
            return fromFar
                ? (area with { X = area.XMax - width, Width = width }, uv with { X = uv.XMax - uvWidth, Width = uvWidth })
                : (area with { Width = width }, uv with { Width = uvWidth });
        }
        var height = area.Height * share;
        var uvHeight = uv.Height * share;
        return fromFar
            ? (area with { Height = height }, uv with { Height = uvHeight })
            : (area with { Y = area.YMax - height, Height = height }, uv with { Y = uv.YMax - uvHeight, Height = uvHeight });
    }
}
