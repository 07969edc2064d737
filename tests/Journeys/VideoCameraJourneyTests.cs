using System.Numerics;
using OpenCvSharp;
using Trailbook.ContentPipeline;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor without the virtual phone: the camera is a video file (`--camera file:`), a recording of the tower
/// book's first page held in front of the lens, as a webcam would film it. The app plays it as its camera picture,
/// tracks the printed page in it and stands the tower on it.
/// </summary>
public sealed class VideoCameraJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-video-journey-").FullName;

    [DisplayFact]
    public async Task A_recorded_video_chosen_as_the_camera_shows_the_page_and_the_tower_stands_on_it()
    {
        var video = RecordFirstPage(Path.Combine(_data, "tower-page.avi"));

        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_tower
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_tower
            expect-text The tower: walk round it
            wait 0.5
            screenshot 00-tower-on-the-filmed-page
            click HomeButton
            expect-scene Menu0
            quit
            """, "--camera", $"file:{video}");

        run.AssertSucceeded();
        var shot = run.Screenshot("00-tower-on-the-filmed-page");
        var band = (X: 0, Y: 112, Width: 540, Height: 708);
        run.Expect(Pixels.Share(shot, band, IsDeskBrown) > 0.2, "the filmed desk is the camera picture");
        run.Expect(Pixels.Share(shot, band, IsRoofRed) > 0.01, "the tower's red roof stands in the picture");
    }

    /// <summary>Three seconds of the first page seen from a hand's height in front of it, as MJPG in AVI (what OpenCV plays back here).</summary>
    private static string RecordFirstPage(string path)
    {
        var pages = Path.Combine(ContentLocation.Find(), "products", "ostrel_tower", "pages");
        using var page = Cv2.ImRead(Path.Combine(pages, "tower_model.png"), ImreadModes.Color);
        var layout = new DeskLayout().Add(new PagePlacement("tower_model", page, 0.21f, 0.21f * page.Height / page.Width, Vector2.Zero));
        using var desk = new VirtualCameraSource(layout);
        desk.LayFlatOver("tower_model", 0.22f);
        desk.Device.Move(new Vector3(0, -0.32f, 0));
        desk.LookAt("tower_model");
        using var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(desk.Width, desk.Height));
        for (var i = 0; i < 90; i++)
        {
            desk.TryGetFrame(out var frame);
            using var image = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Pixels);
            writer.Write(image);
        }
        return path;
    }

    private static bool IsDeskBrown(Engine.Rendering.Color32 c) => c.R > c.G && c.G > c.B && c.R - c.B > 40;

    private static bool IsRoofRed(Engine.Rendering.Color32 c) => c.R > 120 && c.R - c.G > 70 && c.R - c.B > 70;

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
