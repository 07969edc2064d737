/*
 * Handles one GUI event for a scroll bar and returns the offset the caller should keep. Run claims
 * gui.Hot on a press in the track, follows the pointer while it holds that claim and draws on
 * repaint, while Follow turns a pointer position into an offset.
 */
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Gui;

/// <summary>A scroll bar of a scroll view along one axis: a track whose thumb shows and sets the offset.</summary>
internal static class ScrollBar
{
    public static float Run(ImmediateGui gui, int id, RectF track, float offset, float max, float seen, float whole, bool vertical)
    {
        var length = vertical ? track.Height : track.Width;
        // The thumb takes the visible share of the track: seen 200 of whole 800 on a track of 100
        // gives 25.
        var thumb = whole > 0 ? length * Math.Min(1, seen / whole) : length;
        var start = vertical ? track.Y : track.X;
        var pointer = vertical ? gui.Current.MousePosition.Y : gui.Current.MousePosition.X;
        var ev = gui.Current;
        switch (ev.Type)
        {
            case GuiEventType.MouseDown when gui.Enabled && gui.Inside(track):
                // Holding the negated id lets later drags reach this bar even when the pointer has
                // left the track.
                gui.Hot = -id;
                ev.Use();
                return Follow(pointer, gui.ToScreen(track), thumb, max, vertical);
            case GuiEventType.MouseDrag when gui.Hot == -id:
                ev.Use();
                return Follow(pointer, gui.ToScreen(track), thumb, max, vertical);
            case GuiEventType.MouseUp when gui.Hot == -id:
                gui.Hot = 0;
                ev.Use();
                return offset;
            case GuiEventType.Repaint:
                gui.Background(track, gui.Skin.scrollbar.normal, gui.Skin.scrollbar);
                var at = start + (length - thumb) * (max > 0 ? offset / max : 0);
                var thumbRect = vertical ? track with { Y = at, Height = thumb } : track with { X = at, Width = thumb };
                gui.Background(thumbRect, gui.Skin.scrollbarThumb.normal, gui.Skin.scrollbarThumb);
                return offset;
            default:
                return offset;
        }
    }

    private static float Follow(float pointer, RectF screenTrack, float thumb, float max, bool vertical)
    {
        var start = vertical ? screenTrack.Y : screenTrack.X;
        var length = vertical ? screenTrack.Height : screenTrack.Width;
        var free = length - thumb;
        // Subtracting half the thumb centres it on the pointer: track 100, thumb 20, max 400 and a
        // pointer 50 along give (50 - 10) / 80 = 0.5, so 200.
        return free <= 0 ? 0 : Math.Clamp((pointer - start - thumb / 2) / free, 0, 1) * max;
    }
}
