/*
 * Draws rectangles, images, radial fills, text and lines for the UI, turning engine rectangles and
 * colours into raylib's on the way. Most calls go straight to raylib's shape and text functions,
 * while the radial fill builds its own triangles through the lower-level Rlgl. Clipping is the
 * state kept between calls: a stack whose top is the scissor area now in force. Callers pair each
 * push with a pop, and the end of the frame empties whatever is left.
 */
using System.Numerics;
using Raylib_cs;
using Trailbook.Engine.Rendering;
using EngineColor = Trailbook.Engine.Core.Color;
using RaylibColor = Raylib_cs.Color;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Draws the 2D layer (UI and GUI) with raylib in top-left pixel coordinates. Textures keep their
/// bottom row first on the GPU, so image sources are flipped here to show them upright.
/// </summary>
internal sealed class RaylibCanvasPainter : ICanvasPainter
{
    /// <summary>
    /// Shared by drawing and measuring, so that a measured width matches the text as drawn.
    /// </summary>
    private const float Spacing = 0f;
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    /// <summary>
    /// Each entry is already cut down to the entries beneath it, so the top alone gives the visible
    /// area.
    /// </summary>
    private readonly Stack<RectF> _clips = new();

    public RaylibCanvasPainter(GpuTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void FillRect(RectF rect, EngineColor color) => Raylib.DrawRectangleRec(Rect(rect), Colour(color));

    public void DrawTexture(Engine.Rendering.Texture texture, RectF rect, RectF uv, EngineColor tint)
    {
        var gpu = Gpu(texture);
        // The source is in pixels, and its negative height makes raylib mirror the rows. On a
        // texture 100 pixels high, a uv.Y of 0 and a uv.Height of 0.25 give a source Y of 75 and a
        // height of -25.
        var source = new Rectangle(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        Raylib.DrawTexturePro(gpu, source, Rect(rect), Vector2.Zero, 0f, Colour(tint));
    }

    /// <summary>
    /// Fills a clockwise pie from the top as a fan of triangles round the centre, cut off at the
    /// rectangle's edges. Without a texture it uses raylib's default one, so the tint alone shows.
    /// </summary>
    public void FillRadial(Engine.Rendering.Texture? texture, RectF rect, float fillAmount, EngineColor tint)
    {
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        // An empty rectangle must stop here because Vertex divides by its width and height.
        if (fill <= 0f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var angles = RadialAngles(rect, fill);
        var center = rect.Center;
        var (r, g, b, a) = tint.ToBytes();
        // rlBegin with a new mode drops the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture is null ? Rlgl.GetTextureIdDefault() : _textures.IdOf(texture));
        Rlgl.Color4ub(r, g, b, a);
        // Angles grow clockwise on screen, so the later edge point comes first: raylib expects
        // counter-clockwise triangles and would cull the reverse order.
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            Vertex(rect, center);
            Vertex(rect, Edge(rect, angles[i + 1]));
            Vertex(rect, Edge(rect, angles[i]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float fontSize, EngineColor color, bool bold = false) =>
        Raylib.DrawTextEx(_fonts.For(fontSize, bold), text, position, fontSize, Spacing, Colour(color));

    public Vector2 MeasureText(string text, float fontSize, bool bold = false) =>
        Raylib.MeasureTextEx(_fonts.For(fontSize, bold), text, fontSize, Spacing);

    public void DrawLine(Vector2 from, Vector2 to, float width, EngineColor color) => Raylib.DrawLineEx(from, to, width, Colour(color));

    public void PushClip(RectF rect)
    {
        // A nested clip can only narrow the area its parent left visible.
        var clip = _clips.Count == 0 ? rect : Intersect(_clips.Peek(), rect);
        _clips.Push(clip);
        Scissor(clip);
    }

    /// <summary>
    /// Puts the parent's scissor back, since raylib holds one area at a time; a pop with nothing
    /// pushed is ignored.
    /// </summary>
    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Scissor(_clips.Peek());
        }
    }

    /// <summary>Drops clips left open by a faulty caller, so the next frame starts unclipped.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Wraps the existing GPU id in raylib's struct without uploading anything; raylib divides
    /// source pixels by this width and height.
    /// </summary>
    private Raylib_cs.Texture2D Gpu(Engine.Rendering.Texture texture) => new()
    {
        Id = _textures.IdOf(texture),
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Clockwise from the top; the rectangle's corners are included so the fill keeps its edges straight.</summary>
    private static List<float> RadialAngles(RectF rect, float fill)
    {
        const int Steps = 64;
        var start = -MathF.PI / 2;
        var end = start + fill * 2 * MathF.PI;
        var angles = Enumerable.Range(0, Steps + 1).Select(i => start + (end - start) * i / Steps).ToList();
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        // Atan2 gives the top-left corner an angle before the start, so it gains a full turn. For
        // a square at fill 0.5 the range is -90 to 90 degrees: the corners at -45 and 45 are
        // added, those at 135 and 225 are not.
        foreach (var corner in new[] { new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y), -half })
        {
            var angle = MathF.Atan2(corner.Y, corner.X);
            while (angle < start)
            {
                angle += 2 * MathF.PI;
            }
            if (angle < end)
            {
                angles.Add(angle);
            }
        }
        // Corners were appended after the even steps, and the fan needs its angles in order.
        angles.Sort();
        return angles;
    }

    private static Vector2 Edge(RectF rect, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var scaleX = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : rect.Width / 2 / MathF.Abs(direction.X);
        // The nearer side limits the ray. In a 200x100 rectangle at 45 degrees the scales are
        // about 141 and 71, so the point lies 50 right and 50 down from the centre.
        var scaleY = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : rect.Height / 2 / MathF.Abs(direction.Y);
        return rect.Center + direction * MathF.Min(scaleX, scaleY);
    }

    private static void Vertex(RectF rect, Vector2 point)
    {
        // V runs upwards while screen Y runs down, so the top edge gets 1. The coordinate must
        // precede its vertex, which takes the one last set.
        Rlgl.TexCoord2f((point.X - rect.X) / rect.Width, 1f - (point.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private static void Scissor(RectF clip) =>
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, Math.Max(0, (int)clip.Width), Math.Max(0, (int)clip.Height));

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax));
        // Areas that don't overlap collapse to zero size instead of a negative one: spans 0-10 and
        // 20-30 give 20-20.
        return RectF.FromMinMax(min, Vector2.Max(min, max));
    }

    private static Rectangle Rect(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static RaylibColor Colour(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RaylibColor(r, g, b, a);
    }
}
