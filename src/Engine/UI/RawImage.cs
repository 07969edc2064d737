using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>Shows a texture as it is (a render target, a camera image, a video frame); a plain colour without one.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, 0..1 with v from the top.</summary>
    public RectF uvRect = new(0, 0, 1, 1);

    public override void Draw(ICanvasPainter painter, RectF area, float groupAlpha)
    {
        if (texture is null)
        {
            painter.FillRect(area, DrawColor(groupAlpha));
        }
        else
        {
            painter.DrawTexture(texture, area, uvRect, DrawColor(groupAlpha));
        }
    }
}
