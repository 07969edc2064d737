/*
 * Builds the screen once in a headless host, then times a pointer move plus one host step, 101
 * runs after 20 warmups.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Bench.UI;

/// <summary>One headless frame with 1000 UI elements: layout, pointer hit tests, tints and recorded drawing.</summary>
public sealed class HeadlessFrameUi : IBenchmark
{
    public string Name => "headless_frame_ui_1000_elements_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost(debugLog: false);
        RecordingPainter.Install(host.World);
        UiScreen.Build(host.World);
        var frame = 0;
        return Trailbook.Bench.Measure.MedianMilliseconds(() =>
        {
            // The pointer shifts by 7 and 13 each frame, wrapping at 540 and 960, so frame 78 has
            // x = 546 % 540 = 6.
            host.MovePointer(new Vector2(frame * 7 % 540, frame * 13 % 960));
            frame++;
            host.Step();
        }, warmups: 20, runs: 101);
    }
}
