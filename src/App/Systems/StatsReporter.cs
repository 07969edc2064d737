using System.Diagnostics;
using System.Globalization;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Tracking.Runtime;

namespace Trailbook.Systems;

/// <summary>
/// Prints, once a second of real time, the frame time, the longest frame's work (the rest between still frames left
/// out, so a stall shows even on a resting screen), the memory in use and the tracker's time per camera frame.
/// </summary>
public sealed class StatsReporter : IFrameSystem
{
    private readonly TextWriter _output;
    private readonly CameraTrackingBackend _tracking;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _lastFrame;
    private TimeSpan _frameStart;
    private TimeSpan _windowStart;
    private TimeSpan _longest;
    private TimeSpan _longestWork;
    private int _frames;

    public StatsReporter(TextWriter output, CameraTrackingBackend tracking)
    {
        _output = output;
        _tracking = tracking;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.FrameStart, FrameSlot.Stats];

    public void Run(FrameSlot slot, World world)
    {
        var now = _clock.Elapsed;
        if (slot == FrameSlot.FrameStart)
        {
            _frameStart = now;
            return;
        }
        var frame = now - _lastFrame;
        _lastFrame = now;
        _longest = frame > _longest ? frame : _longest;
        var work = now - _frameStart;
        _longestWork = work > _longestWork ? work : _longestWork;
        _frames++;
        var window = now - _windowStart;
        if (window < TimeSpan.FromSeconds(1))
        {
            return;
        }
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: frame {window.TotalMilliseconds / _frames:F1} ms (longest {_longest.TotalMilliseconds:F1} ms, longest work {_longestWork.TotalMilliseconds:F1} ms, {_frames / window.TotalSeconds:F0} fps), memory {GC.GetTotalMemory(false) / 1048576.0:F0} MB managed, {Environment.WorkingSet / 1048576.0:F0} MB in use, tracking {_tracking.TrackingTime.TotalMilliseconds:F1} ms per camera frame"));
        _windowStart = now;
        _longest = TimeSpan.Zero;
        _longestWork = TimeSpan.Zero;
        _frames = 0;
    }
}
