using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.TestSupport;

/// <summary>A world's frame systems as text, one line a phase: "Render: Tweens TweenEngine, Cameras CameraRenderSystem".</summary>
public static class FrameSystemListing
{
    public static IEnumerable<string> Of(World world) =>
        Enum.GetValues<FramePhase>().Select(phase =>
            ($"{phase}: " + string.Join(", ", world.SystemsOf(phase).Select(entry => $"{entry.Slot} {entry.System.GetType().Name}"))).TrimEnd());
}
