/*
 * Checks two frame-driven effects: ImageAnimation, which flips through sprites by counting frames,
 * and LerpBackground, which fades a CanvasGroup over time. The flip book tests share Run, which
 * plays an animation in a fresh host and returns one entry per frame, so timing can be read from
 * list positions. The fade test fixes the frame time to turn step counts into seconds.
 */
using System.Numerics;
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours.Objects;

public sealed class FlipBookAndFadeTests
{
    /// <summary>
    /// The sprites share one texture, so their names p0, p1 and so on are what tells them apart.
    /// </summary>
    private static Sprite[] Pictures(int count)
    {
        var texture = new Texture2D(2, 2);
        return Enumerable.Range(0, count).Select(i =>
        {
            var sprite = Sprite.Create(texture, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            sprite.Name = $"p{i}";
            return sprite;
        }).ToArray();
    }

    /// <summary>The picture shown after each frame, "-" before the first, with " gone" once the object was destroyed.</summary>
    private static List<string> Run(bool loop, bool destroyOnEnd, int pictures, int frames)
    {
        using var host = new HeadlessHost();
        var flipBook = host.CreateObject("FlipBook");
        var image = flipBook.AddComponent<Image>();
        var animation = flipBook.AddComponent<ImageAnimation>();
        (animation.sprites, animation.loop, animation.destroyOnEnd) = (Pictures(pictures), loop, destroyOnEnd);
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // The image is still read after the object is destroyed, so the entry keeps the last
            // picture next to the mark.
            shown.Add((image.sprite?.Name ?? "-") + (flipBook.IsDestroyed ? " gone" : ""));
        }
        return shown;
    }

    [Fact]
    public void ImageAnimation_shows_each_picture_for_six_frames_the_first_on_the_sixth_and_keeps_the_last_without_looping()
    {
        var shown = Run(loop: false, destroyOnEnd: false, pictures: 3, frames: 30);

        Assert.Equal(Enumerable.Repeat("-", 5), shown[..5]);
        Assert.Equal(Enumerable.Repeat("p0", 6), shown[5..11]);
        Assert.Equal(Enumerable.Repeat("p1", 6), shown[11..17]);
        // The last picture gets its own six frames plus the seven left of the 30, because nothing
        // replaces it.
        Assert.Equal(Enumerable.Repeat("p2", 13), shown[17..]);
    }

    [Fact]
    public void ImageAnimation_loops_and_with_destroy_on_end_the_object_goes_right_after_the_last_picture()
    {
        // Indexes 5, 11 and 17 are the frames on which a new picture appears, so the third one
        // shows the wrap to p0.
        Assert.Equal(["p0", "p1", "p0"], Run(loop: true, destroyOnEnd: false, pictures: 2, frames: 18).Where((_, i) => i % 6 == 5));
        var destroyed = Run(loop: true, destroyOnEnd: true, pictures: 2, frames: 13);
        // Destroying wins over looping: p1 appears on frame 12, index 11, and the object is gone
        // by the end of that same frame.
        Assert.Equal(["p0", "p1 gone", "p1 gone"], destroyed[10..]);
    }

    [Fact]
    public void ImageAnimation_looping_over_no_pictures_counts_as_finished()
    {
        // With an empty array there is no index to wrap to, so the run must end without reading a
        // sprite.
        Assert.All(Run(loop: true, destroyOnEnd: false, pictures: 0, frames: 20), s => Assert.Equal("-", s));
    }

    [Fact]
    public void LerpBackground_fades_in_over_five_seconds_and_turns_round_from_where_the_alpha_stands()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var panel = host.CreateObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var fade = panel.AddComponent<LerpBackground>();
        fade.ct = group;
        fade.ChangeFadeValue();

        // A full fade takes 5 seconds, or 0.02 per 0.1 second frame. 25 steps reach 0.5, and the
        // next 30 would pass 1 but are held there.
        host.Step(25);
        var halfway = group.alpha;
        host.Step(30);
        var full = group.alpha;
        // The second call reverses direction without resetting alpha, so ten steps down from 1
        // give 0.8.
        fade.ChangeFadeValue();
        host.Step(10);

        Assert.Equal(0.5f, halfway, 3);
        Assert.Equal(1f, full);
        Assert.Equal(0.8f, group.alpha, 3);
    }
}
