using System.Numerics;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;
using Xunit.Abstractions;

namespace Trailbook.Tracking.Tests.Tracker;

/// <summary>
/// The phone brought over a page of the tower book from the wall, as the tower journey does it, again and again: the
/// frames the tracker gets differ only in their sensor noise and in how many went by before (the tracker's thread keeps
/// its own time), so the pose it reports for the still page must be the page's true one every time, not one of two.
/// </summary>
public sealed class FoundPoseTests(ITestOutputHelper output)
{
    private const int Visits = 12;
    private const int FramesOnPage = 20;

    // Sensor noise moves a settled page's corners by well under a pixel; a tilt of a degree moves a model's top by tens.
    private const double MaxCornerPixels = 1.5;
    private const double MaxTurnDegrees = 0.2;

    [Theory]
    [InlineData("tower_model")]
    [InlineData("tower_explode")]
    [InlineData("tower_sound")]
    [InlineData("tower_float")]
    public void A_still_page_gets_its_true_pose_on_every_visit(string page)
    {
        using var pages = TestBedPages.Load();
        // Spread a hand apart, as the app lays the desk out, so that only the page looked at is in view.
        var layout = DeskLayout.Grid(TestBedPages.Names.Zip(pages.Images, (name, image) => (name, image, TestBedPages.PageWidth)), gapMetres: 0.32f);
        var worst = new List<(int Visit, double Pixels, double Degrees)>();
        for (var visit = 0; visit < Visits; visit++)
        {
            using var desk = new VirtualCameraSource(layout, seed: 1 + visit);
            using var tracker = new ImageTracker();
            tracker.Load(pages.Database);
            desk.LayFlatOver(page, 0.22f);
            desk.Device.Turn(0, 80, 0);
            for (var i = 0; i < 3 + visit % 5; i++)
            {
                desk.TryGetFrame(out var away);
                tracker.Process(away);
            }
            desk.LayFlatOver(page, 0.22f);
            desk.Device.Move(new Vector3(0, -0.32f, 0));
            desk.LookAt(page);
            var errors = new List<(double Pixels, double Degrees)>();
            for (var i = 0; i < FramesOnPage; i++)
            {
                desk.TryGetFrame(out var frame);
                var truth = desk.Truth(page);
                if (tracker.Process(frame).Find(page) is { } found)
                {
                    errors.Add((truth.Corners.Zip(found.Corners).Max(c => Vector2.Distance(c.First, c.Second)),
                        TurnDegrees(truth.CameraFromTarget.Rotation, found.CameraFromTarget.Rotation)));
                }
            }
            Assert.True(errors.Count >= FramesOnPage - 3, $"{page}, visit {visit}: found in {errors.Count} of {FramesOnPage} frames");
            worst.Add((visit, errors.Max(e => e.Pixels), errors.Max(e => e.Degrees)));
        }
        output.WriteLine(string.Join("\n", worst.Select(w => $"visit {w.Visit}: corners {w.Pixels:F2} px, turn {w.Degrees:F3} degrees")));
        Assert.All(worst, w => Assert.True(w.Pixels <= MaxCornerPixels && w.Degrees <= MaxTurnDegrees,
            $"{page}, visit {w.Visit}: corners up to {w.Pixels:F2} px and the page turned up to {w.Degrees:F3} degrees from its true pose"));
    }

    /// <summary>The angle of the turn between two rotations.</summary>
    private static double TurnDegrees(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(a) * b;
        var axis = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return 2 * Math.Atan2(axis, Math.Abs((double)d.W)) * 180 / Math.PI;
    }
}
