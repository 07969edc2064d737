/*
 * Checks the overlay painter by the pixels it leaves on the screen. Each test registers an
 * Overlay, whose callback runs in the frame's Overlay slot, and then calls Stage.Photograph, which
 * steps the frame in which that callback draws. Painter coordinates count rows down from the top
 * while GetPixel32 counts them up from the bottom, so both tests flip rows before comparing.
 */
using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class PainterTests(WindowFixture fixture)
{
    private sealed class Overlay : IFrameSystem
    {
        private readonly Action<ICanvasPainter> _draw;

        public Overlay(Action<ICanvasPainter> draw)
        {
            _draw = draw;
        }

        public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Overlay];

        public void Run(FrameSlot slot, World world) => _draw(world.RequireService<ICanvasPainter>());
    }

    public static TheoryData<float, bool> Texts => new() { { 14, false }, { 30, true }, { 52, false } };

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Drawn_text_stays_inside_the_measured_box_and_fills_it_across(float size, bool bold)
    {
        using var stage = new Stage(fixture);
        stage.Camera("Main", Vector3.Zero, Color.Black);
        const string text = "Ostrel Hüttenweg 42";
        var origin = new Vector2(40, 100);
        // Filled in by the callback, so it holds the measured size only once Photograph has run.
        Vector2 measured = default;
        stage.World.AddSystem(new Overlay(painter =>
        {
            measured = painter.MeasureText(text, size, bold);
            painter.DrawText(text, origin, size, Color.White, bold);
        }));
        var shot = stage.Photograph();

        // Starts inverted so that the first inked pixel sets all four. If nothing is drawn the
        // span is -1 - int.MaxValue, which is negative, and the width check below fails.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.GetPixel32(x, y).R > 60)
                {
                    var top = shot.Height - 1 - y;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, top), Math.Max(maxY, top));
                }
            }
        }
        Assert.True(minX >= origin.X - 1 && maxX <= origin.X + measured.X + 1, $"ink {minX}..{maxX} outside measured {origin.X}..{origin.X + measured.X}");
        Assert.True(minY >= origin.Y - 1 && maxY <= origin.Y + measured.Y + 1, $"ink {minY}..{maxY} outside measured {origin.Y}..{origin.Y + measured.Y}");
        Assert.True(maxX - minX > measured.X * 0.9f, $"ink {maxX - minX} wide for a measured {measured.X}");
    }

    [WindowFact]
    public void Textures_draw_upright_in_rectangles_and_clips_cut_what_lies_outside()
    {
        using var stage = new Stage(fixture);
        stage.Camera("Main", Vector3.Zero, Color.Black);
        var picture = new Texture2D(1, 4, TextureFormat.RGB24);
        // Pixels run from the bottom row up, so blue is the upper half: drawn from 10 to 210, the
        // picture changes to red at 110, between the samples at 60 and 160.
        picture.SetPixels([Color.Red, Color.Red, Color.Blue, Color.Blue]);
        picture.Apply();
        stage.World.AddSystem(new Overlay(painter =>
        {
            painter.DrawTexture(picture, new RectF(10, 10, 100, 200), new RectF(0, 0, 1, 1), Color.White);
            // Only x 200 to 250 may be painted, so of the bar from 150 to 350 the sample at 220 is
            // green and those at 170 and 300 stay black.
            painter.PushClip(new RectF(200, 0, 50, 960));
            painter.FillRect(new RectF(150, 300, 200, 50), Color.Green);
            painter.PopClip();
        }));
        var shot = stage.Photograph();
        Color32 At(int x, int top) => shot.GetPixel32(x, shot.Height - 1 - top);

        Assert.Equal(new Color32(0, 0, 255), At(60, 60));
        Assert.Equal(new Color32(255, 0, 0), At(60, 160));
        Assert.Equal(new Color32(0, 255, 0), At(220, 320));
        Assert.Equal(new Color32(0, 0, 0), At(170, 320));
        Assert.Equal(new Color32(0, 0, 0), At(300, 320));
    }
}
