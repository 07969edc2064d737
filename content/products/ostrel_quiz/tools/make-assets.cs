/*
 * Draws each picture from a function that gives the colour at a point, and each sound from a table
 * of notes. The top-level code makes the folders first, then hands the functions of Cards to
 * Cards.Render, which samples them pixel by pixel and returns PNG bytes. The note tables go to
 * Tones.Play, whose float samples are wrapped in a clip and encoded as WAV. No output depends on
 * another, and files already there are overwritten.
 */
#:property PublishAot=false
#:project ../../../../src/Engine/Trailbook.Engine.csproj
// Writes the quiz's picture cards (../assets/cards/*.png) and its two sounds (../assets/sounds/*.wav).
// Run from this folder: dotnet run make-assets.cs
using System.Numerics;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Rendering;

// An argument replaces the whole assets folder; without one the path is taken from the current
// directory.
var assets = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", "assets"));
Directory.CreateDirectory(Path.Combine(assets, "cards"));
Directory.CreateDirectory(Path.Combine(assets, "sounds"));
foreach (var (name, picture) in new (string, Func<Vector2, Vector3>)[] { ("roof", Cards.Roof), ("bell", Cards.Bell), ("spire", Cards.Spire) })
{
    var path = Path.Combine(assets, "cards", name + ".png");
    File.WriteAllBytes(path, Cards.Render(picture));
    Console.WriteLine($"wrote {path}");
}
foreach (var (name, notes) in new[] { ("correct", Tones.Correct), ("error", Tones.Error) })
{
    var path = Path.Combine(assets, "sounds", name + ".wav");
    File.WriteAllBytes(path, WavWriter.Encode(AudioClip.FromSamples(name, Tones.Play(notes), 1, Tones.Rate)));
    Console.WriteLine($"wrote {path}");
}

/// <summary>The three pictures, drawn as shapes over a sky in a card of 200 x 140 pixels, four samples a pixel.</summary>
internal static class Cards
{
    public const int Width = 200;
    public const int Height = 140;

    private static readonly Vector3 Sky = Hex("#CFE6F5");
    private static readonly Vector3 Red = Hex("#C0392B");
    private static readonly Vector3 DarkRed = Hex("#8E2A20");
    private static readonly Vector3 Stone = Hex("#D2B796");
    private static readonly Vector3 Ledge = Hex("#6E5A48");
    private static readonly Vector3 Gold = Hex("#E3AE2F");
    private static readonly Vector3 DarkGold = Hex("#A87A16");
    private static readonly Vector3 Pole = Hex("#3B3B3B");
    private static readonly Vector3 Flag = Hex("#F5C431");

    /// <summary>A wide red roof over the top storey of the tower.</summary>
    public static Vector3 Roof(Vector2 p)
    {
        // The first shape hit wins, so the order of the tests decides what covers what. y runs
        // downwards: the tip is at 22, the eaves at 100.
        if (Triangle(p, new(30, 100), new(170, 100), new(100, 22)))
        {
            return p.X < 100 ? Red : DarkRed;
        }
        if (p.X is > 48 and < 152 && p.Y is >= 100 and < 108)
        {
            return Ledge;
        }
        return p.X is > 55 and < 145 && p.Y >= 108 ? Stone : Sky;
    }

    /// <summary>A golden bell hanging from its beam.</summary>
    public static Vector3 Bell(Vector2 p)
    {
        if (p.Y is > 14 and < 22 && p.X is > 40 and < 160)
        {
            return Ledge;
        }
        // depth runs from 0 at y = 28 to 1 at y = 108. Squaring it flares the bell: the half width
        // is 18 at the top, 26.5 halfway down and 52 at the lip.
        var depth = (p.Y - 28) / 80;
        var half = 18 + 34 * depth * depth;
        if (depth is >= 0 and <= 1 && Math.Abs(p.X - 100) < half)
        {
            return p.X < 100 ? Gold : DarkGold;
        }
        // The rim overlaps the body between y = 104 and 108; the body is tested first and keeps
        // its two shades there.
        if (p.Y is > 104 and < 114 && Math.Abs(p.X - 100) < 58)
        {
            return DarkGold;
        }
        return Vector2.Distance(p, new(100, 122)) < 9 ? Pole : Sky;
    }

    /// <summary>The tall, slim spire with its flag.</summary>
    public static Vector3 Spire(Vector2 p)
    {
        if (Triangle(p, new(70, 132), new(130, 132), new(100, 34)))
        {
            return p.X < 100 ? Red : DarkRed;
        }
        if (p.X is > 98 and < 102 && p.Y is > 10 and <= 34)
        {
            return Pole;
        }
        return Triangle(p, new(102, 10), new(102, 26), new(128, 18)) ? Flag : Sky;
    }

    public static byte[] Render(Func<Vector2, Vector3> picture)
    {
        var pixels = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var sum = Vector3.Zero;
                for (var s = 0; s < 4; s++)
                {
                    // The four samples sit at 0.25 and 0.75 in x and y, so a pixel cut by an edge
                    // gets a blend. s / 2 relies on integer division to give 0, 0, 1, 1.
                    sum += picture(new Vector2(x + 0.25f + s % 2 * 0.5f, y + 0.25f + s / 2 * 0.5f));
                }
                var c = sum / 4 * 255;
                // Rows are stored bottom up: y = 0, the top of the picture, goes to row 139.
                pixels[(Height - 1 - y) * Width + x] = new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, 255);
            }
        }
        return ImageCodec.EncodePng(pixels, Width, Height, withAlpha: false);
    }

    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        // The point is outside only when the sides disagree in sign. The corners may thus run
        // either way round, and a point on an edge counts as inside.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static Vector3 Hex(string hex) =>
        new(Convert.ToByte(hex[1..3], 16) / 255f, Convert.ToByte(hex[3..5], 16) / 255f, Convert.ToByte(hex[5..7], 16) / 255f);
}

/// <summary>A bright rising pair of notes for a right answer, a low falling buzz for a wrong one.</summary>
internal static class Tones
{
    public const int Rate = 44100;

    public static readonly (double Start, double Length, double Pitch, bool Buzz)[] Correct = [(0, 0.16, 659.3, false), (0.13, 0.32, 987.8, false)];

    public static readonly (double Start, double Length, double Pitch, bool Buzz)[] Error = [(0, 0.22, 196, true), (0.2, 0.3, 146.8, true)];

    public static float[] Play((double Start, double Length, double Pitch, bool Buzz)[] notes)
    {
        // The latest end sets the length: Error ends at 0.2 + 0.3 s, giving 22,050 samples. An
        // empty table makes Max throw.
        var samples = new float[(int)(notes.Max(n => n.Start + n.Length) * Rate)];
        foreach (var (start, length, pitch, buzz) in notes)
        {
            var first = (int)(start * Rate);
            for (var i = 0; i < (int)(length * Rate) && first + i < samples.Length; i++)
            {
                var t = i / (double)Rate;
                // A 5 ms rise avoids a click at the start, and the decay leaves about 3% of the
                // level at the note's end (e^-3.5).
                var envelope = Math.Min(1, t / 0.005) * Math.Exp(-3.5 * t / length);
                var phase = 2 * Math.PI * pitch * t;
                var wave = buzz ? Math.Sign(Math.Sin(phase)) * 0.35 + Math.Sin(phase) * 0.3 : Math.Sin(phase) + 0.25 * Math.Sin(2 * phase);
                // Added, not assigned, because notes overlap: in Error the second starts 0.02 s
                // before the first ends.
                samples[first + i] += (float)(0.5 * envelope * wave);
            }
        }
        return samples;
    }
}
