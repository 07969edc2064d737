/*
 * Ends the frame that FrameOpener began, using the IsOpen flag the two share so that each
 * BeginDrawing gets one EndDrawing.
 */
using Raylib_cs;
using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Rendering;

/// <summary>Shows the frame last in the present phase (after screen captures) and frees what owners released.</summary>
internal sealed class FramePresenter : IFrameSystem
{
    private readonly FrameOpener _opener;
    private readonly RaylibGraphicsBackend _backend;
    private readonly RaylibCanvasPainter _painter;

    public FramePresenter(FrameOpener opener, RaylibGraphicsBackend backend, RaylibCanvasPainter painter)
    {
        _opener = opener;
        _backend = backend;
        _painter = painter;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Present];

    public void Run(FrameSlot slot, World world)
    {
        // With no frame begun there is nothing to end, and EndDrawing would lack its BeginDrawing.
        if (!_opener.IsOpen)
        {
            return;
        }
        // The painter finishes while the frame still accepts drawing; the backend's turn comes
        // after EndDrawing has flushed the batch.
        _painter.EndFrame();
        Raylib.EndDrawing();
        _backend.EndFrame();
        _opener.IsOpen = false;
    }
}
