/*
 * Checks LabelSpacing.Shift, a pure function that returns how far a label must move vertically to
 * clear the labels already placed while staying inside the view.
 */
using Trailbook.Behaviours;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Behaviours;

public sealed class LabelSpacingTests
{
    private static readonly RectF View = new(0, 100, 540, 600);

    /// <summary>A 150 x 30 label wanted at y 400 (step 34 with a gap of 4), beside labels already placed.</summary>
    [Theory]
    [InlineData("nothing placed", new float[0], 0)]
    [InlineData("a label beside it", new float[] { 260, 400 }, 0)]
    [InlineData("a label on it", new float[] { 50, 400 }, 34)]
    [InlineData("labels on it and above it", new float[] { 50, 400, 50, 434 }, -34)]
    [InlineData("labels on it, above and below", new float[] { 50, 400, 50, 434, 50, 366 }, 68)]
    public void A_label_moves_the_least_whole_steps_up_then_down_to_a_free_place(string _, float[] placedAt, float shift)
    {
        // Attribute arguments cannot hold rectangles, so positions come as flat x, y pairs. With
        // 400 and 434 taken, the label goes to 366; with 366 taken too, it goes to 468.
        var taken = placedAt.Chunk(2).Select(p => new RectF(p[0], p[1], 150, 30)).ToList();

        Assert.Equal(shift, LabelSpacing.Shift(new RectF(100, 400, 150, 30), taken, View, 4));
    }

    [Fact]
    public void A_free_place_outside_the_view_is_passed_over()
    {
        // The view spans y 100 to 700. One step up would put the label at 694 to 724, past the
        // edge, so the step down wins.
        var taken = new List<RectF> { new(100, 660, 150, 30) };

        Assert.Equal(-34, LabelSpacing.Shift(new RectF(100, 660, 150, 30), taken, View, 4));
    }
}
