using System.Collections;
using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;

namespace Trailbook.Colouring;

/// <summary>Shows the render-texture camera's picture in a UI image at half its pixel size, taking up a rebuilt texture too.</summary>
public sealed class RC_UI_Texture : Behaviour
{
    public Camera? RenderCamera;
    public RawImage? UI_Image;

    private Texture? UI_Texture;

    protected override void Start() => StartRoutine(WaitForTexture());

    private IEnumerator WaitForTexture()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (RenderCamera?.targetTexture is { } target && UI_Image is not null && !ReferenceEquals(UI_Texture, target))
            {
                UI_Texture = target;
                UI_Image.texture = target;
                UI_Image.Rect.SizeDelta = new Vector2(target.Width / 2, target.Height / 2);
            }
        }
    }
}
