/*
 * Fills a world with a fixed, repeatable UI load: one canvas, 100 row groups of ten, and an
 * element in each tenth of a row. The canvas and groups come on top of the 1000 counted elements.
 */
using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.UI;

namespace Trailbook.Bench.UI;

/// <summary>A canvas of 1000 elements in rows: labels, images and buttons with their label, a tenth of them under faded groups.</summary>
internal static class UiScreen
{
    public const int Elements = 1000;

    public static void Build(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var made = 0;
        for (var row = 0; made < Elements; row++)
        {
            var group = world.CreateObject($"Row{row}", canvas.Transform);
            var groupRect = RectLayout.Of(group);
            groupRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            groupRect.SizeDelta = new Vector2(0, 24);
            // The remainder applies to row * 24 only: row 37 sits at -900, while row 38 wraps (912
            // % 900 = 12) to -24, overlapping the first rows.
            groupRect.AnchoredPosition = new Vector2(0, -12 - row * 24 % 900);
            if (row % 10 == 0)
            {
                group.AddComponent<CanvasGroup>().alpha = 0.5f;
            }
            // This loop advances made, which also ends the outer loop.
            for (var column = 0; column < 10 && made < Elements; column++, made++)
            {
                var element = world.CreateObject($"E{made}", group.Transform);
                var rect = RectLayout.Of(element);
                // Float division matters: column 3 spans 0.3 to 0.4, where integer division would
                // give 0.
                rect.SetAnchors(new Vector2(column / 10f, 0), new Vector2((column + 1) / 10f, 1));
                rect.SizeDelta = new Vector2(-4, -2);
                rect.AnchoredPosition = Vector2.Zero;
                // Ten is not a multiple of three, so the kinds shift between rows; the totals are
                // 334, 333 and 333.
                switch (made % 3)
                {
                    case 0:
                        element.AddComponent<Label>().text = $"Label number {made}";
                        break;
                    case 1:
                        element.AddComponent<Image>().color = new Color(0.2f, 0.5f, 0.8f);
                        break;
                    default:
                        element.AddComponent<Image>();
                        element.AddComponent<Button>().onClick.AddListener(() => { });
                        break;
                }
            }
        }
    }
}
