using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>A drawn UI element: a colour, whether it takes pointer hits, and its rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The tint a control puts on its graphic for its state; white when none does.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectLayout Rect => RectLayout.Of(SceneObject);

    /// <summary>The colour to draw with: own colour, state tint and the alpha of the canvas groups above.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = color * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Draws into <paramref name="area"/>, given in pixels from the screen's top-left.</summary>
    public abstract void Draw(ICanvasPainter painter, RectF area, float groupAlpha);

    internal override void OnAttachedToWorld() => RectLayout.Of(SceneObject);
}
