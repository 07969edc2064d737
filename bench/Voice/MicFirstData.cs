using System.Diagnostics;
using Trailbook.Desktop.Audio;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;

namespace Trailbook.Bench.Voice;

/// <summary>
/// Milliseconds from starting a recording on the system's microphone (through SDL) until the main
/// thread's drain puts the first sound into the clip, frames running at 60 Hz; the median of
/// several starts. When no sound-card microphone opens, the figure is the virtual tone's.
/// </summary>
public sealed class MicFirstData : IBenchmark
{
    private const int Starts = 9;

    /// <summary>The device is named once per process, not on every repetition of the figure.</summary>
    private static bool DeviceNamed;

    public string Name => "mic_first_data_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost();
        var microphone = Microphone.Of(host.World);
        microphone.AddBackend(SdlMicrophones.Open(host.World.Log));
        microphone.Choose(Microphone.SystemDevice);
        if (!DeviceNamed)
        {
            Console.Error.WriteLine($"mic_first_data_ms: device '{microphone.ChosenDevice}'");
            DeviceNamed = true;
        }
        var samples = new double[Starts];
        for (var i = 0; i < Starts; i++)
        {
            samples[i] = FirstData(host, microphone);
        }
        Array.Sort(samples);
        return samples[Starts / 2];
    }

    private static double FirstData(HeadlessHost host, Microphone microphone)
    {
        var start = Stopwatch.GetTimestamp();
        microphone.Start(null, loop: false, 5, 44100);
        while (microphone.GetPosition(null) == 0 && Stopwatch.GetElapsedTime(start).TotalSeconds < 5)
        {
            var frame = Stopwatch.GetTimestamp();
            host.Step();
            var left = 1000.0 / 60 - Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
            if (left > 0 && microphone.GetPosition(null) == 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left));
            }
        }
        var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        microphone.End(null);
        return took;
    }
}
