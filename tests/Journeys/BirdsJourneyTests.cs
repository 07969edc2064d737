using System.Buffers.Binary;
using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor opens the birds book: the swallow film plays with its beeps while its page is in
/// view, waits while the phone looks away, and goes on from there; the play/pause button stops it.
/// Then the nest box opens and lets off fireworks beside its flip-book robin, and a touch on the
/// robin's beak swaps the beak for its fact card while the robin sings, and a touch on its tail then
/// swaps that card for the tail's: one compact card at a time, in the bottom bar below the page.
/// </summary>
public sealed class BirdsJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this folder serves one test, and Dispose then
    /// deletes it with the recording inside.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-birds-journey-").FullName;

    [DisplayFact]
    public async Task The_film_plays_with_its_sound_while_its_page_is_in_view_and_the_other_pages_show_their_behaviours()
    {
        var sound = Path.Combine(_data, "heard.wav");
        var run = await AppProcess.RunAsync(_data, $"""
            wait 1
            click ostrel_birds
            expect-text ready to download
            click DownloadButton
            expect-scene loading_generic
            expect-scene ostrel_birds
            expect-text A nest box: open it and count the eggs
            wait 0.5
            screenshot 00-start
            {CameraMoves.LookAt("birds_film")}
            expect-text The swallow's flight: play or pause the film
            expect-text The swallow crosses the sky
            wait 3
            screenshot 01-film
            {CameraMoves.LiftAway()}
            wait 2
            screenshot 02-looked-away
            {CameraMoves.LookAt("birds_film")}
            expect-text The swallow crosses the sky
            wait 0.5
            screenshot 03-film-back
            wait 2
            screenshot 04-film-on
            click PlayPauseButton
            wait 1.5
            screenshot 05-film-paused
            {CameraMoves.LiftAway()}
            {CameraMoves.LookAt("birds_nest")}
            expect-text open it and count the eggs
            wait 0.5
            click OpenButton
            wait 1.2
            click FireworksButton
            wait 0.8
            screenshot 06-nest-open
            {CameraMoves.LiftAway()}
            {CameraMoves.LookAt("birds_robin", 0.2f, 0.28f)}
            expect-text Touch the robin's beak
            wait 0.5
            click Beak
            wait 0.5
            screenshot 07-beak-card
            expect-text A thin, pointed beak
            click Tail
            expect-text The robin flicks its tail
            wait 0.5
            screenshot 07-tail-card
            {CameraMoves.LiftAway()}
            screenshot 08-robin-gone
            quit
            """, "--record-sound", sound);
        run.AssertSucceeded();

        // The phone starts over the nest page alone: its buttons sit in the bottom bar, under the end of the AR view, no film row below them.
        var start = run.Screenshot("00-start");
        Pixels.Near(start, 16, 752, "#F5C431");
        run.Expect(Pixels.Share(start, (0, 735, 540, 7), IsBarGreen) > 0.99,
            "the AR view reaches under the nest buttons");
        run.Expect(Pixels.Share(start, (0, 734, 540, 120), IsPauseDark) < 0.01, "the film's pause button shows with the nest page alone");
        run.Expect(Pixels.Share(start, (88, 877, 26, 26), c => c is { R: > 240, G: > 240, B: > 240 }) > 0.2, "the home icon on the way back");

        var marks = new[] { "01-film", "03-film-back", "04-film-on", "05-film-paused" }.Select(s => SecondsShown(run.Screenshot(s))).ToArray();
        var report = $"seconds on the film's marker: {string.Join(", ", marks)}";
        run.Expect(marks[0] >= 1, report);
        run.Expect(marks[1] - marks[0] <= 2, $"the film went on while its page was out of view; {report}");
        run.Expect(marks[2] - marks[1] is >= 1 and <= 3, $"the film did not go on after its page came back; {report}");
        run.Expect(marks[3] - marks[2] is >= 0 and <= 1, $"the pause button did not hold the film; {report}");
        run.Expect(Pixels.Share(run.Screenshot("02-looked-away"), (0, 112, 540, 700), IsSky) < 0.001, "the film stays on screen after its page went out of view");

        var beeps = BeepStarts(sound);
        var steps = beeps.Zip(beeps.Skip(1), (a, b) => b - a).ToArray();
        var heard = $"beeps at {string.Join(", ", beeps.Select(b => $"{b:0.00}"))} s";
        Assert.True(Math.Abs(beeps.Length - (marks[3] + 1)) <= 1, $"the film's marker stands at {marks[3]} s but {beeps.Length} beeps were heard; {heard}");
        Assert.True(steps.Count(s => Math.Abs(s - 1) < 0.03) >= 3, $"the beeps do not come once a second; {heard}");
        // The step after a pause may start inside a beep that the pause cut short.
        Assert.All(steps.Where((_, i) => i == 0 || steps[i - 1] < 1.5), s => Assert.True(s > 0.97, $"a beep came early; {heard}"));
        Assert.Contains(steps, s => s > 2);

        var nest = run.Screenshot("06-nest-open");
        run.Expect(Pixels.Share(nest, (0, 112, 540, 500), IsEggBlue) > 0.005, "no eggs in the opened nest box");
        run.Expect(Pixels.Share(nest, (0, 112, 540, 500), IsSpark) > 0.005, "no fireworks over the nest box");
        run.Expect(Pixels.Share(nest, (415, 125, 110, 110), IsRobinBreast) > 0.03, "no flip-book robin");
        var card = run.Screenshot("07-beak-card");
        run.Expect(Pixels.Share(card, (0, 112, 540, 500), IsBeakYellow) < 0.001, "the touched beak is still on the robin");
        run.Expect(Pixels.Share(card, (40, 40 + 112, 100, 100), IsRobinBreast) > 0.03, "no singing robin while the page is in view");
        var tail = run.Screenshot("07-tail-card");
        run.Expect(Pixels.Share(tail, (0, 736, 540, 6), IsBarGreen) > 0.95, "the bar grew over the view: more than one fact card shows");
        run.Expect(Pixels.Share(tail, (12, 750, 370, 95), c => c is { R: > 225, G: > 225, B: > 225 }) > 0.6, "no fact card in the bottom bar");
        run.Expect(Pixels.Share(run.Screenshot("08-robin-gone"), (40, 152, 100, 100), IsRobinBreast) < 0.01, "the singing robin stays after its page went");
    }

    /// <summary>
    /// Opened from the menu a second time, through the loading screen, the book's frames from the first one drawn show no
    /// robin at the top of the view: the robin's page is nowhere in view, so its singing picture waits for its song.
    /// </summary>
    [DisplayFact]
    public async Task No_robin_shows_while_its_page_is_away_from_the_first_frame_of_the_book()
    {
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_birds
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_birds
            click HomeButton
            expect-scene Menu0
            wait 0.5
            click ostrel_birds
            screenshot entry 40
            quit
            """);
        run.AssertSucceeded();

        var robins = Enumerable.Range(1, 40).Select(i => $"entry-{i:00}")
            .Where(shot => Pixels.Share(run.Screenshot(shot), (20, 120, 110, 110), IsRobinBreast) > 0.01)
            .ToList();
        run.Expect(robins.Count == 0, $"a robin at the top left of the view in {string.Join(", ", robins)}");
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Reads the film's marker: along the screen row with the most marker-cell pixels, the number
    /// of lit (yellow) cells, counted as runs separated by the cells' gaps.
    /// </summary>
    private static int SecondsShown(Texture2D shot)
    {
        var best = (Row: -1, Count: 0);
        for (var y = 112; y < shot.Height - 120; y++)
        {
            var count = Enumerable.Range(0, shot.Width).Count(x => IsCell(Pixels.At(shot, x, y)));
            if (count > best.Count)
            {
                best = (y, count);
            }
        }
        Pixels.Expect(best.Count > 100, "no film marker on screen", [shot]);
        var runs = 0;
        var inRun = false;
        for (var x = 0; x < shot.Width; x++)
        {
            var lit = IsLit(Pixels.At(shot, x, best.Row));
            runs += lit && !inRun ? 1 : 0;
            inRun = lit;
        }
        return runs;
    }

    /// <summary>Start times of the 1 kHz beeps in the recording: 10 ms windows where that tone stands out, after a quiet stretch.</summary>
    private static double[] BeepStarts(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        // The fixed offsets need a WAV file with a plain 44-byte header and 16-bit samples:
        // channel count at byte 22, sample rate at byte 24, sound from byte 44.
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var frames = (bytes.Length - 44) / (2 * channels);
        // At 48,000 Hz this is 480 frames, ten whole cycles of the tone. A shorter remainder at
        // the end of the file is not read.
        var window = rate / 100;
        var starts = new List<double>();
        var quietSince = 0.0;
        for (var w = 0; w + window <= frames; w += window)
        {
            var tone = Goertzel(bytes, channels, w, window, 1000.0 / rate);
            var time = w / (double)rate;
            if (tone > 0.1)
            {
                // quietSince is the time of the last window with the tone, so a long beep counts
                // once: loud windows at 2.00, 2.01 and 2.02 s give one start, 2.00. As it begins
                // at 0, a tone within the first 0.3 s adds no start.
                if (time - quietSince > 0.3)
                {
                    starts.Add(time);
                }
                quietSince = time;
            }
        }
        return starts.ToArray();
    }

    /// <summary>The amplitude of one frequency (cycles per sample) in the first channel of a window.</summary>
    private static double Goertzel(byte[] wav, int channels, int first, int length, double frequency)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency);
        double previous = 0, beforePrevious = 0;
        for (var i = 0; i < length; i++)
        {
            // Stepping by whole frames stays on the first channel, and the division brings samples
            // into the range from -1 to just under 1.
            var sample = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (first + i) * channels * 2)) / 32768.0;
            var current = sample + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }
        var power = previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
        // The scaling turns the result into an amplitude: a half-scale sine at this frequency
        // gives about 0.5. Rounding can push power just below zero, where Sqrt would return NaN.
        return 2 * Math.Sqrt(Math.Max(0, power)) / length;
    }

    private static bool IsBarGreen(Color32 c) => Math.Abs(c.R - 0x1F) < 12 && Math.Abs(c.G - 0x4A) < 12 && Math.Abs(c.B - 0x2B) < 12;

    private static bool IsLit(Color32 c) => c.R > 200 && c.G > 170 && c.B < 110;

    /// <summary>
    /// The second half matches the dark bluish unlit cells; B &gt; R keeps neutral greys out.
    /// </summary>
    private static bool IsCell(Color32 c) => IsLit(c) || (c.R is > 30 and < 75 && c.G is > 40 and < 85 && c.B is > 50 and < 95 && c.B > c.R);

    private static bool IsPauseDark(Color32 c) => c.R < 50 && c.G < 55 && c.B is > 48 and < 72 && c.B - c.R > 12;

    private static bool IsSky(Color32 c) => c.B > 200 && c.G > 150 && c.R < 150;

    private static bool IsEggBlue(Color32 c) => c.B > 170 && c.G > 140 && c.R < 170 && c.B - c.R > 40;

    private static bool IsSpark(Color32 c) => (c.R > 200 && c.G < 110 && c.B < 110) || (c.R > 200 && c.G > 170 && c.B < 90);

    private static bool IsRobinBreast(Color32 c) => c.R > 190 && c.G is > 80 and < 150 && c.B < 80;

    /// <summary>
    /// The limit on R - G rejects orange: 255,190,60 differs by 65 and fails.
    /// </summary>
    private static bool IsBeakYellow(Color32 c) => c.R > 200 && c.G > 160 && c.B < 90 && c.R - c.G < 60;
}
