using Trailbook.Engine.Gui;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>An extracted texture drawn 400 pixels wide at the top-left corner.</summary>
public static class ExtractedPreview
{
    public static void Draw(ImmediateGui gui, Texture texture) => gui.DrawTexture(new RectF(0, 0, 400, texture.Height * 400 / texture.Width), texture);
}
