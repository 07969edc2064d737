using System.Numerics;

namespace Trailbook.Bench.UI;

/// <summary>One whole frame in the window (under Xvfb on servers) with 1000 UI elements drawn by raylib.</summary>
public sealed class FrameUi : IBenchmark
{
    public string Name => "frame_ui_1000_elements_ms";

    public string Unit => "ms";

    public double Measure() => WindowedFrames.MedianMilliseconds(
        UiScreen.Build,
        (world, frame) => world.Input.SetMousePosition(new Vector2(frame * 7 % 540, frame * 13 % 960)));
}
