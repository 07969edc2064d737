/*
 * Starts each microphone of the SDL backend on a headless host and accepts either outcome: a clip
 * that is still recording three frames later, or null with a logged reason.
 */
using Trailbook.Desktop.Audio;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;

namespace Trailbook.Desktop.Tests;

public sealed class MicrophoneTests
{
    [Fact]
    public void Every_sound_card_microphone_either_records_or_says_no_device_without_throwing()
    {
        using var host = new HeadlessHost();
        var microphone = Microphone.Of(host.World);
        microphone.AddBackend(SdlMicrophones.Open(host.World.Log));
        foreach (var device in microphone.devices)
        {
            var clip = microphone.Start(device, loop: false, 1, 44100);
            host.Step(3);
            if (clip is null)
            {
                Assert.Contains(host.Log, e => e.Message.StartsWith($"no device: microphone '{device}'", StringComparison.Ordinal));
            }
            else
            {
                Assert.True(microphone.IsRecording(device));
            }
            // End is called even when Start returned null, so it must accept a device that is not
            // recording.
            microphone.End(device);
            Assert.False(microphone.IsRecording(device));
        }
    }
}
