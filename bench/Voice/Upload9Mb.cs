using System.Diagnostics;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;

namespace Trailbook.Bench.Voice;

/// <summary>
/// Megabytes per second of a 9 MB voice message posted as the uploader's multipart form to the
/// real server on loopback, frames running flat out until the server has answered; the better of three.
/// </summary>
public sealed class Upload9Mb : IBenchmark
{
    private const int Bytes = 9 * 1024 * 1024;

    public string Name => "upload_9mb_mb_per_s";

    public string Unit => "MB/s";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private static async Task<double> MeasureAsync()
    {
        await using var server = await TempContentServer.StartAsync();
        var wav = WavWriter.Encode(AudioClip.Create("long", (Bytes - WavWriter.HeaderBytes) / 2, 1, 44100));
        using var host = new HeadlessHost();
        var best = 0.0;
        for (var run = 0; run < 3; run++)
        {
            var form = new WebForm().AddField("action", "audio").AddField("file", "file").AddBinaryData("file", wav, $"bench_{run}.wav", "audio/wav");
            var start = Stopwatch.GetTimestamp();
            using var request = host.World.Web.Post(server.Url("/uploadaudio.php"), form);
            while (!request.IsDone)
            {
                host.Step();
                await Task.Yield();
            }
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (!string.IsNullOrEmpty(request.Error))
            {
                throw new InvalidOperationException("the upload failed: " + request.Error);
            }
            best = Math.Max(best, wav.Length / 1e6 / seconds);
        }
        return best;
    }
}
