using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Video;

namespace Trailbook.Engine.Tests.Video;

/// <summary>A headless world with one quad that plays a synthetic clip at 30 frames a second.</summary>
internal sealed class VideoStage : IDisposable
{
    public const double Fps = 30;

    public VideoStage(double seconds, float soundSeconds = 0, Func<IVideoDecoder>? decoder = null, VideoClip? clip = null)
    {
        Screen = Host.CreateObject("Screen");
        Screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Diffuse")!);
        Sound = soundSeconds > 0 ? AudioClip.Create("beeps", (int)(soundSeconds * 8000), 1, 8000) : null;
        Player = Screen.AddComponent<VideoPlayer>();
        Player.playOnAwake = false;
        Player.clip = clip ?? VideoClip.FromDecoder("synthetic", decoder ?? (() => new SyntheticVideoDecoder(8, 4, Fps, (int)(seconds * Fps))), Sound);
    }

    public HeadlessHost Host { get; } = new();

    public SceneObject Screen { get; }

    public VideoPlayer Player { get; }

    public AudioClip? Sound { get; }

    /// <summary>The frame the picture on the quad came from.</summary>
    public int ShownFrame => SyntheticVideoDecoder.FrameOf(((Texture2D)Screen.GetComponent<MeshRenderer>()!.Material.MainTexture!).GetPixel32(3, 2));

    public AudioSource Voice => Screen.GetComponent<AudioSource>()!;

    public async Task PrepareAsync()
    {
        Player.Prepare();
        await Host.WaitUntilAsync("the video to be prepared", () => Player.isPrepared, TimeSpan.FromSeconds(5));
    }

    /// <summary>Steps frames while giving the decoding worker real time to keep its queue full.</summary>
    public async Task StepAsync(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            await Task.Delay(2);
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
