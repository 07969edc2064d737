#:property PublishAot=false
#:package OpenCvSharp4@4.13.0.20260627
#:package OpenCvSharp4.official.runtime.linux-x64@4.13.0.20260627
#:project ../../../../src/Engine/Trailbook.Engine.csproj
// Writes the birds book's assets into ../assets with OpenCV:
// - videos/swallow.avi (MJPG, which OpenCV plays back here) and its sound videos/swallow.wav: a
//   swallow crossing the sky for 12 seconds, with the whole seconds played as a number and as lit
//   cells along the bottom edge, and a beep at the start of every second, so that picture and
//   sound can be checked against each other;
// - pictures/flap0..5.png, the flip-book of a robin beating its wings, and the play and pause
//   icons of the video button;
// - sounds/song.wav, whistled notes that the parts page plays while it is found, and
//   sounds/click.wav, the tick of a touched part.
// Run from this folder: dotnet run make-assets.cs
using OpenCvSharp;
using Trailbook.Engine.Audio;

const int Seconds = 12;
const double Fps = 15;
const int SoundRate = 22050;

var assets = Path.GetFullPath(Path.Combine("..", "assets"));
var videos = Path.Combine(assets, "videos");
Directory.CreateDirectory(videos);
var video = Path.Combine(videos, "swallow.avi");
using (var writer = new VideoWriter(video, FourCC.MJPG, Fps, new Size(480, 272)))
{
    if (!writer.IsOpened())
    {
        throw new InvalidOperationException($"OpenCV cannot write {video}");
    }
    for (var i = 0; i < Seconds * Fps; i++)
    {
        using var frame = Film.Frame(480, 272, i / Fps, Seconds);
        writer.Write(frame);
    }
}
File.WriteAllBytes(Path.Combine(videos, "swallow.wav"), WavWriter.Encode(Beeps.Samples(Seconds, SoundRate), 1, SoundRate));

var pictures = Path.Combine(assets, "pictures");
Directory.CreateDirectory(pictures);
for (var i = 0; i < 6; i++)
{
    using var picture = Drawing.Robin(Math.Cos(i / 6.0 * 2 * Math.PI));
    Cv2.ImWrite(Path.Combine(pictures, $"flap{i}.png"), picture);
}
using (var play = Drawing.Icon(pause: false))
{
    Cv2.ImWrite(Path.Combine(pictures, "play.png"), play);
}
using (var pause = Drawing.Icon(pause: true))
{
    Cv2.ImWrite(Path.Combine(pictures, "pause.png"), pause);
}
Directory.CreateDirectory(Path.Combine(assets, "sounds"));
File.WriteAllBytes(Path.Combine(assets, "sounds", "song.wav"), WavWriter.Encode(Song.Samples(SoundRate), 1, SoundRate));
File.WriteAllBytes(Path.Combine(assets, "sounds", "click.wav"), WavWriter.Encode(Beeps.Click(SoundRate), 1, SoundRate));
Console.WriteLine($"wrote the videos, pictures and sounds under {assets}");

/// <summary>One picture of the film at a time.</summary>
internal static class Film
{
    /// <summary>The marker cells' colours, in BGR: lit and unlit.</summary>
    private static readonly Scalar Lit = new(40, 220, 255);
    private static readonly Scalar Unlit = new(70, 60, 50);

    public static Mat Frame(int width, int height, double t, int seconds)
    {
        var frame = new Mat(height, width, MatType.CV_8UC3);
        for (var y = 0; y < height; y++)
        {
            var share = y / (double)height;
            Cv2.Line(frame, new Point(0, y), new Point(width - 1, y), new Scalar(250 - 60 * share, 200 - 40 * share, 120 - 30 * share));
        }
        Cv2.Ellipse(frame, new Point(width / 2, height + height / 3), new Size(width, height / 2), 0, 180, 360, new Scalar(70, 150, 80), -1);
        Swallow(frame, t / seconds, t);
        var whole = (int)Math.Floor(t);
        Cv2.PutText(frame, $"{whole} s", new Point(width / 24, height / 5), HersheyFonts.HersheySimplex, height / 160.0, new Scalar(255, 255, 255), Math.Max(2, height / 90), LineTypes.AntiAlias);
        var cell = width / (double)seconds;
        var top = height - height / 8;
        for (var k = 0; k < seconds; k++)
        {
            var left = (int)(k * cell) + 2;
            var right = (int)((k + 1) * cell) - 2;
            Cv2.Rectangle(frame, new Point(left, top), new Point(right, height - 3), k < whole ? Lit : Unlit, -1);
        }
        return frame;
    }

    /// <summary>A dark swallow with a forked tail, flapping four times a second, on its way across.</summary>
    private static void Swallow(Mat frame, double progress, double t)
    {
        var x = (int)(frame.Width * (0.1 + 0.8 * progress));
        var y = (int)(frame.Height * (0.45 + 0.08 * Math.Sin(progress * Math.PI * 3)));
        var size = frame.Height / 12;
        var flap = Math.Sin(t * Math.PI * 8);
        var ink = new Scalar(60, 30, 20);
        Cv2.Ellipse(frame, new Point(x, y), new Size(size, size / 3), 0, 0, 360, ink, -1);
        Cv2.Circle(frame, new Point(x + size, y - size / 6), size / 3, ink, -1);
        var wingTip = (int)(size * 1.6 * flap);
        Cv2.FillPoly(frame, [[new Point(x - size / 3, y), new Point(x + size / 3, y), new Point(x - size / 2, y - wingTip)]], ink);
        Cv2.FillPoly(frame, [[new Point(x - size, y), new Point(x - size * 2, y - size / 2), new Point(x - size * 3 / 2, y), new Point(x - size * 2, y + size / 2)]], ink);
        Cv2.Circle(frame, new Point(x + size * 6 / 5, y - size / 4), Math.Max(1, size / 12), new Scalar(255, 255, 255), -1);
    }
}

/// <summary>A short 1 kHz beep at the start of every second, and a click.</summary>
internal static class Beeps
{
    public static float[] Samples(int seconds, int rate)
    {
        var samples = new float[seconds * rate];
        var length = (int)(0.12 * rate);
        for (var k = 0; k < seconds; k++)
        {
            for (var i = 0; i < length; i++)
            {
                var fade = Math.Min(1, Math.Min(i, length - i) / (0.005 * rate));
                samples[k * rate + i] = (float)(0.6 * fade * Math.Sin(2 * Math.PI * 1000 * i / rate));
            }
        }
        return samples;
    }

    /// <summary>A dry tick: a few milliseconds of a falling 2 kHz tone.</summary>
    public static float[] Click(int rate)
    {
        var samples = new float[(int)(0.04 * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(0.7 * Math.Exp(-i / (0.004 * rate)) * Math.Sin(2 * Math.PI * 2000 * i / rate));
        }
        return samples;
    }
}

/// <summary>Pictures on a transparent ground (BGRA).</summary>
internal static class Drawing
{
    private const int Size = 128;

    /// <summary>A robin seen from the front; <paramref name="wings"/> from 1 (raised) to -1 (lowered).</summary>
    public static Mat Robin(double wings)
    {
        var picture = new Mat(Size, Size, MatType.CV_8UC4, Scalar.All(0));
        var brown = new Scalar(40, 75, 120, 255);
        var tip = (int)(64 - 44 * wings);
        Cv2.FillPoly(picture, [[new Point(56, 62), new Point(10, tip), new Point(22, tip + 18), new Point(54, 80)]], brown, LineTypes.AntiAlias);
        Cv2.FillPoly(picture, [[new Point(72, 62), new Point(118, tip), new Point(106, tip + 18), new Point(74, 80)]], brown, LineTypes.AntiAlias);
        Cv2.Ellipse(picture, new Point(64, 74), new Size(22, 30), 0, 0, 360, brown, -1, LineTypes.AntiAlias);
        Cv2.Ellipse(picture, new Point(64, 78), new Size(15, 20), 0, 0, 360, new Scalar(40, 100, 235, 255), -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, new Point(64, 42), 15, brown, -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, new Point(58, 39), 3, new Scalar(20, 20, 20, 255), -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, new Point(70, 39), 3, new Scalar(20, 20, 20, 255), -1, LineTypes.AntiAlias);
        Cv2.FillPoly(picture, [[new Point(60, 46), new Point(68, 46), new Point(64, 54)]], new Scalar(30, 160, 230, 255), LineTypes.AntiAlias);
        return picture;
    }

    /// <summary>A white play triangle or pause bars on a dark round button.</summary>
    public static Mat Icon(bool pause)
    {
        var picture = new Mat(Size, Size, MatType.CV_8UC4, Scalar.All(0));
        Cv2.Circle(picture, new Point(64, 64), 60, new Scalar(60, 40, 30, 230), -1, LineTypes.AntiAlias);
        var white = new Scalar(255, 255, 255, 255);
        if (pause)
        {
            Cv2.Rectangle(picture, new Rect(42, 36, 16, 56), white, -1);
            Cv2.Rectangle(picture, new Rect(70, 36, 16, 56), white, -1);
        }
        else
        {
            Cv2.FillPoly(picture, [[new Point(48, 34), new Point(96, 64), new Point(48, 94)]], white, LineTypes.AntiAlias);
        }
        return picture;
    }
}

/// <summary>Four seconds of whistled notes gliding between pitches, with rests.</summary>
internal static class Song
{
    public static float[] Samples(int rate)
    {
        var samples = new float[4 * rate];
        var notes = new (double Start, double Length, double From, double To)[]
        {
            (0.10, 0.22, 2200, 2900), (0.40, 0.12, 3100, 2600), (0.60, 0.30, 1900, 2400),
            (1.20, 0.18, 2800, 3400), (1.45, 0.18, 3400, 2700), (1.75, 0.35, 2100, 1800),
            (2.60, 0.10, 3600, 3900), (2.75, 0.10, 3600, 3900), (2.90, 0.40, 2500, 2100),
        };
        foreach (var (start, length, from, to) in notes)
        {
            var first = (int)(start * rate);
            var count = (int)(length * rate);
            var phase = 0.0;
            for (var i = 0; i < count && first + i < samples.Length; i++)
            {
                var share = i / (double)count;
                phase += 2 * Math.PI * (from + (to - from) * share) / rate;
                var envelope = Math.Sin(Math.PI * share);
                samples[first + i] = (float)(0.5 * envelope * Math.Sin(phase));
            }
        }
        return samples;
    }
}
