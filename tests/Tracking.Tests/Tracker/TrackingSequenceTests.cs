/*
 * Follows one page through six kinds of movement or disturbance and holds them all to the same
 * limits. Prepare sets up the desk for the named sequence and returns the camera move, which
 * SequenceRun applies frame by frame while the tracker runs. The test then measures how soon the
 * page is found, how often it is followed and how close its corners are to the truth.
 */
using System.Numerics;
using Trailbook.Tracking.Tests.Fixtures;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;
using Xunit.Abstractions;

namespace Trailbook.Tracking.Tests.Tracker;

[Collection(PageCollection.Name)]
public sealed class TrackingSequenceTests(PageFixture pages, ITestOutputHelper output)
{
    private const int Frames = 60;
    private static readonly string Page = PageFixture.Name(0);

    /// <summary>
    /// Each name must match a case in Prepare, which throws on any other.
    /// </summary>
    public static TheoryData<string> Sequences => ["scale", "in-plane rotation", "perspective to 70 degrees", "motion blur", "hand over the page", "coloured-in page"];

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Page_is_found_quickly_and_followed_within_five_pixels(string sequence)
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90), (1, new Vector2(0.5f, 0.1f), 0));
        using var tracker = new ImageTracker();
        tracker.Load(pages.Database);
        // Has to come before the run: besides returning the move, it may switch on blur, add the
        // hand or paint the page.
        var move = Prepare(desk, sequence);

        var run = SequenceRun.Run(desk, tracker, Page, Frames, move);

        Assert.True(SequenceRun.FramesToFind(run) <= 2, $"{sequence}: found {SequenceRun.FramesToFind(run)} frames after entering the view");
        var (followed, accurate) = SequenceRun.Quality(run, 5);
        output.WriteLine($"{sequence}: found after {SequenceRun.FramesToFind(run)} frames, followed {followed:P0}, within 5 px {accurate:P0}, worst {run.Where(f => f.Found).Max(f => f.CornerError):F2} px");
        Assert.True(followed >= 0.9, $"{sequence}: followed in {followed:P0} of the frames in view");
        // The message lists status and corner error of the first twelve frames, to show how
        // tracking began.
        Assert.True(accurate >= 0.9, $"{sequence}: corners within 5 px in {accurate:P0} of the followed frames " + string.Join(" ", run.Take(12).Select(f => $"{f.Result?.Status}:{f.CornerError:F1}")));
    }

    private static Action<int> Prepare(VirtualCameraSource desk, string sequence)
    {
        var centre = Vector3.Zero;
        switch (sequence)
        {
            case "scale":
                // Dividing by Frames - 1 lets the last frame reach the end of the range: 0.36 m at
                // frame 0 and 1.2 m at frame 59.
                return i => desk.LayFlatOver(Page, 0.36f + 0.84f * i / (Frames - 1));
            case "in-plane rotation":
                return i =>
                {
                    // The phone is laid flat again before each turn, so 3f * i is the whole angle
                    // from that pose and not a step: 177 degrees at frame 59.
                    desk.LayFlatOver(Page, 0.62f);
                    desk.Device.Turn(0, 0, 3f * i);
                };
            case "perspective to 70 degrees":
                return i =>
                {
                    var tilt = 70f * MathF.PI / 180f * i / (Frames - 1);
                    // Keeps 0.55 m from the page while tilting. At 70 degrees the phone is about
                    // 0.188 m up and 0.517 m back.
                    desk.Device.Position = centre + 0.55f * new Vector3(0, MathF.Cos(tilt), -MathF.Sin(tilt));
                    desk.Device.LookAt(centre);
                };
            case "motion blur":
                desk.MotionBlur = true;
                // Sways 6 cm to either side, once in 30 frames. It is fastest over the centre, so
                // the strength of the blur changes along the way.
                return i => desk.Device.LayFlatOver(new Vector3(0.06f * MathF.Sin(2 * MathF.PI * i / 30f), 0, 0), 0.5f);
            case "hand over the page":
                var hand = new HandOccluder(Page, new Vector2(0.55f, 0.6f), 0.65f, 20);
                // Guards the setup: in page coordinates the whole page has area 1, so the area of
                // the outline is the share of the page it spans.
                Assert.True(UvArea(hand.OutlineUv(297f / 210f)) >= 0.3, "the hand covers less than 30 % of the page");
                desk.Hands.Add(hand);
                return i => Wander(desk, i);
            case "coloured-in page":
                var random = new Random(5);
                for (var stroke = 0; stroke < 150; stroke++)
                {
                    // The strokes are painted before the run starts, so the page is already
                    // coloured in when the tracker first sees it.
                    desk.Paint(Page, random.NextSingle(), random.NextSingle(), 0.015f + 0.03f * random.NextSingle(),
                        new Rgb24((byte)random.Next(60, 255), (byte)random.Next(60, 255), (byte)random.Next(60, 255)));
                }
                return i => Wander(desk, i);
            default:
                throw new ArgumentException(sequence);
        }
    }

    /// <summary>A hand-held phone drifting slowly over the page.</summary>
    private static void Wander(VirtualCameraSource desk, int frame)
    {
        // Runs from 0 to just under 1, which lowers the phone from 0.48 m to about 0.40 m over the
        // sequence.
        var t = frame / (float)Frames;
        desk.Device.Position = new Vector3(0.05f * MathF.Sin(t * 5), 0.48f - 0.08f * t, -0.2f - 0.05f * MathF.Sin(t * 3));
        desk.Device.LookAt(new Vector3(0.02f * MathF.Cos(t * 4), 0, 0.01f * t));
    }

    /// <summary>
    /// Shoelace formula for an outline with any number of points, given in order. Abs makes the
    /// direction of travel irrelevant, and an empty outline gives 0.
    /// </summary>
    private static double UvArea(Vector2[] outline)
    {
        double area = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += (double)a.X * b.Y - (double)a.Y * b.X;
        }
        return Math.Abs(area) / 2;
    }
}
