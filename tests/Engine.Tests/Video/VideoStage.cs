using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Video;
using Trailbook.TestSupport;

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
        var open = decoder ?? (() => new SyntheticVideoDecoder(8, 4, Fps, (int)(seconds * Fps)));
        Player.clip = clip ?? VideoClip.FromDecoder("synthetic", () => _decoding = new WatchedDecoder(open()), Sound);
    }

    private WatchedDecoder? _decoding;
    private double _lastTime;
    private int _rewindsAsked;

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

    /// <summary>
    /// Steps frames, each once the decoding worker has decoded the picture the frame will show, however slow the machine:
    /// the pictures shown are then the ones due, never ones the worker fell behind on.
    /// </summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            NoteRewind();
            if (Player.isPlaying && _decoding is { } decoding)
            {
                var due = (int)Math.Floor((Player.time + Host.FrameTime) * Player.frameRate + 0.5 + 1e-6);
                Waiting.Until($"the decoder to reach frame {due}", () => decoding.HasQueued(due, _rewindsAsked));
            }
            Host.Step();
        }
        NoteRewind();
    }

    /// <summary>Steps as <see cref="Step"/> does until the player stops (its clip ended), at most 20 s of frames.</summary>
    public void StepUntilStopped()
    {
        for (var i = 0; i < 1200 && Player.isPlaying; i++)
        {
            Step(1);
        }
    }

    /// <summary>A clip that went back to its start (a loop, a replay) has the worker rewind before it decodes on.</summary>
    private void NoteRewind()
    {
        if (Player.time < _lastTime)
        {
            _rewindsAsked++;
        }
        _lastTime = Player.time;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// The decoder, watched from the worker's side. The worker reads frames one after another and queues each before it
    /// reads the next, so once it has begun reading frame n + 1 (or found the last), frame n is queued.
    /// </summary>
    private sealed class WatchedDecoder(IVideoDecoder decoder) : IVideoDecoder
    {
        private int _reading;
        private int _rewinds;
        private volatile bool _ended;

        public int Width => decoder.Width;

        public int Height => decoder.Height;

        public double FramesPerSecond => decoder.FramesPerSecond;

        public int FrameCount => decoder.FrameCount;

        public bool HasQueued(int frame, int rewinds) =>
            Volatile.Read(ref _rewinds) >= rewinds && (_ended || Volatile.Read(ref _reading) > frame + 1);

        public bool ReadFrame(Color32[] pixels)
        {
            Interlocked.Increment(ref _reading);
            var read = decoder.ReadFrame(pixels);
            _ended = !read;
            return read;
        }

        public void Rewind()
        {
            decoder.Rewind();
            _ended = false;
            Volatile.Write(ref _reading, 0);
            Interlocked.Increment(ref _rewinds);
        }

        public void Dispose() => decoder.Dispose();
    }
}
