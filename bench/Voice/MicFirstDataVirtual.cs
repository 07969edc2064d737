/*
 * Counts host steps, not time, from starting a recording on the chosen tone device until the
 * microphone's position leaves zero.
 */
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;

namespace Trailbook.Bench.Voice;

/// <summary>Frames from starting a recording on the virtual tone until its clip holds sound.</summary>
public sealed class MicFirstDataVirtual : IBenchmark
{
    public string Name => "mic_first_data_virtual_frames";

    public string Unit => "frames";

    public double Measure()
    {
        using var host = new HeadlessHost();
        var microphone = Microphone.Of(host.World);
        microphone.Choose("tone:440");
        microphone.Start(null, loop: false, 5, 44100);
        var frames = 0;
        // The cap ends the loop if no sound arrives, so 100 can also mean that none came.
        while (microphone.GetPosition(null) == 0 && frames < 100)
        {
            host.Step();
            frames++;
        }
        return frames;
    }
}
