using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// The frames right after the tower page is found again: the phone tipped up to the wall and back to the very view it
/// had, so the tower must stand where it stood before, from the first frame it is drawn on, not swing or slide in.
/// </summary>
public sealed class FirstFramesJourneyTests : IDisposable
{
    private const int Frames = 8;

    /// <summary>Where the tower's roof stands on the tower page as the book opens (top-left pixels), with room around it.</summary>
    private static readonly (int X, int Y, int Width, int Height) RoofArea = (190, 340, 160, 220);

    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-first-frames-").FullName;

    [DisplayFact]
    public async Task The_tower_stands_on_its_page_from_the_first_frame_it_is_drawn_after_the_page_is_found_again()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            wait 1
            click ostrel_tower
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_tower
            expect-text The tower: walk round it
            wait 1
            screenshot steady
            {CameraMoves.LiftAway()}
            camera turn 0 -80 0
            screenshot back {Frames}
            quit
            """);

        run.AssertSucceeded();
        var steady = Roof(run.Screenshot("steady"));
        run.Expect(steady.Red > 0.05, $"the tower's red roof stands on its page before the phone is tipped away ({steady.Red:P1} of the area)");
        var drawn = 0;
        for (var i = 1; i <= Frames; i++)
        {
            var shot = Roof(run.Screenshot($"back-{i:00}"));
            // The printed roof alone is a fraction of the model's: a frame before the page is found again shows only it.
            if (shot.Red < steady.Red * 0.7)
            {
                run.Expect(drawn == 0, $"frame {i} after turning back lost the tower again ({shot.Red:P1} red against {steady.Red:P1})");
                continue;
            }
            drawn++;
            var shift = Math.Sqrt(Math.Pow(shot.X - steady.X, 2) + Math.Pow(shot.Y - steady.Y, 2));
            run.Expect(shift < 3, $"frame {i} after turning back draws the roof {shift:F1} px from where it stood (at {shot.X:F0}, {shot.Y:F0}, before at {steady.X:F0}, {steady.Y:F0})");
        }
        run.Expect(drawn >= Frames - 3, $"the tower was drawn on only {drawn} of the {Frames} frames after the phone turned back");
    }

    /// <summary>The share of roof red in the area and its middle, from the shares of its rows and columns.</summary>
    private static (double Red, double X, double Y) Roof(Texture2D shot)
    {
        var (x0, y0, width, height) = RoofArea;
        var rows = Enumerable.Range(0, height).Select(r => Pixels.Share(shot, (x0, y0 + r, width, 1), IsRoofRed)).ToArray();
        var columns = Enumerable.Range(0, width).Select(c => Pixels.Share(shot, (x0 + c, y0, 1, height), IsRoofRed)).ToArray();
        var red = rows.Average();
        return red == 0 ? (0, 0, 0) : (red, x0 + columns.Select((s, c) => s * c).Sum() / columns.Sum(), y0 + rows.Select((s, r) => s * r).Sum() / rows.Sum());
    }

    private static bool IsRoofRed(Color32 c) => c.R > 120 && c.R - c.G > 70 && c.R - c.B > 70;

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
