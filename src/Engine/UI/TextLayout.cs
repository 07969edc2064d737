/*
 * Splits text at line breaks and, when wrapping, fills each line greedily with space-separated
 * words as measured by the painter. Draw gets its lines from Lines, then places the block
 * vertically and each line horizontally on its own.
 */
using System.Numerics;
using System.Text;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>Breaks a text into lines that fit a width and places them in a rectangle by an alignment.</summary>
public static class TextLayout
{
    public static IReadOnlyList<string> Lines(ICanvasPainter painter, string text, float fontSize, bool bold, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // A line that is still empty takes the next word unmeasured, so a word wider than
                // maxWidth stands whole on its own line and overflows. Leading spaces of a
                // paragraph are lost here.
                var tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && painter.MeasureText(tried, fontSize, bold).X > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(tried);
                }
            }
            // Adds the unfinished last line; an empty paragraph arrives here with nothing and so
            // keeps its blank line.
            lines.Add(line.ToString());
        }
        return lines;
    }

    public static void Draw(ICanvasPainter painter, string text, RectF area, float fontSize, bool bold, bool wrap, TextAlignment alignment, Color color)
    {
        var lines = Lines(painter, text, fontSize, bold, area.Width, wrap);
        var lineHeight = Math.Max(fontSize, painter.MeasureText("Ag", fontSize, bold).Y);
        var height = lineHeight * lines.Count;
        // Y grows downwards: three lines of 20 in a height of 100 start 20 below area.Y when
        // centred. A block taller than the area overflows it.
        var top = Vertical(alignment) switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - height) / 2,
            _ => area.YMax - height,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var width = painter.MeasureText(lines[i], fontSize, bold).X;
            var left = Horizontal(alignment) switch
            {
                0 => area.X,
                1 => area.X + (area.Width - width) / 2,
                _ => area.XMax - width,
            };
            painter.DrawText(lines[i], new Vector2(left, top + i * lineHeight), fontSize, color, bold);
        }
    }

    /// <summary>
    /// The alignment's number is row * 3 + column: 5 gives row 1 and column 2, so middle and right.
    /// </summary>
    private static int Vertical(TextAlignment alignment) => (int)alignment / 3;

    private static int Horizontal(TextAlignment alignment) => (int)alignment % 3;
}
