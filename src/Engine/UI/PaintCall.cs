using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>
/// One recorded draw call in top-left pixels: the rectangle drawn (for a text, its measured box;
/// for a line, the box of its ends), the colour, and what kind of call filled in the rest.
/// </summary>
public sealed record PaintCall(PaintKind Kind, RectF Rect, Color Color, RectF? Clip)
{
    public string? Text { get; init; }

    public Texture? Texture { get; init; }

    /// <summary>The font size of a text, the fill share of a radial fill, the width of a line.</summary>
    public float Amount { get; init; }

    public RectF Uv { get; init; }
}
