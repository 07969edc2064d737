using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A recording played as the camera, as `--camera file:` plays one, through the real backend: the tracker on its own
/// thread, the pictures shown with the poses measured on them. The recording holds a page beside print the database
/// does not know (so the tracker's searches make it fall behind now and then) and cuts to that print alone, a second and
/// a half each, over and over. Lingering is the pictures after a cut shown with the page still found; the worst cut counts.
/// </summary>
internal sealed class CutLingerRun
{
    private const string PageName = "linger_page";
    private const float PageWidth = 0.21f;
    private const int FramesEachWay = 45;
    private const int Cuts = 10;

    public static readonly Lazy<CutLingerRun> Shared = new(() => new CutLingerRun());

    private CutLingerRun()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-linger-").FullName;
        try
        {
            var video = Record(folder);
            using var host = new HeadlessHost(debugLog: false);
            var backend = new CameraTrackingBackend(new CameraChoice(CameraKind.VideoFile, 0, video));
            var session = ArSession.Install(host.World, backend);
            host.CreateObject("ARCamera").AddComponent<ArCamera>();
            var page = host.CreateObject(PageName).AddComponent<ImageTargetBehaviour>();
            page.trackableName = PageName;
            session.LoadDatabase(Path.Combine(folder, "linger.xml"), Path.Combine(folder, "linger.dat"));

            var lingering = new HashSet<long>();
            var (cutsSeen, afterCut, worst) = (0, false, 0);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (cutsSeen < Cuts && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.Step();
                Thread.Sleep(5);
                // The backend's clock counts on through each start of the recording again, a frame at a time.
                var picture = (long)Math.Round(backend.PictureTakenAt.TotalSeconds * 30);
                var cutAway = picture % (2 * FramesEachWay) >= FramesEachWay;
                if (cutAway && !afterCut)
                {
                    (afterCut, lingering) = (true, new HashSet<long>());
                }
                else if (!cutAway && afterCut)
                {
                    (afterCut, cutsSeen, worst) = (false, cutsSeen + 1, Math.Max(worst, lingering.Count));
                }
                if (afterCut && TrackableStatusRules.IsFoundWide(page.CurrentStatus))
                {
                    lingering.Add(picture);
                }
            }
            backend.Dispose();
            if (cutsSeen < Cuts)
            {
                throw new InvalidOperationException("the recording did not play through its cuts within a minute");
            }
            LingerFrames = worst;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public int LingerFrames { get; }

    private static string Record(string folder)
    {
        using var page = PatternPage.Create(61);
        using var unknown = PatternPage.Create(977);
        // A book of four pages, three of them not on the desk: each search compares the unknown print with all four.
        var builder = new TargetDatabaseBuilder().Add(PageName, page, PageWidth);
        var others = Enumerable.Range(1, 3).Select(i => PatternPage.Create(61 + i)).ToList();
        for (var i = 0; i < others.Count; i++)
        {
            builder.Add($"other{i + 1}", others[i], PageWidth);
        }
        using (var built = builder.Build("linger"))
        {
            built.Save(folder);
        }
        others.ForEach(other => other.Dispose());
        var video = Path.Combine(folder, "cuts.avi");
        using var desk = new VirtualCameraSource(new DeskLayout()
            .Add(new PagePlacement(PageName, page, PageWidth, PageWidth * page.Height / page.Width, Vector2.Zero))
            .Add(new PagePlacement("unknown", unknown, 0.6f, 0.6f * unknown.Height / unknown.Width, new Vector2(0.45f, 0))));
        DeskRecording.Write(desk, video, FramesEachWay * 2, 30, frame =>
        {
            desk.LayFlatOver(PageName, 0.45f);
            desk.Device.Move(new Vector3(frame < FramesEachWay ? 0 : 0.45f, 0, 0));
            if (frame % FramesEachWay == 0)
            {
                // A cut, not a swing: the first picture of each view holds nothing of the other.
                desk.HoldStill();
            }
        });
        return video;
    }
}
