using System.Numerics;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// The test bed: close-ups, uneven light, haze, a far page, grazing views, jumps between look-alike pages and motion blur, each a
/// short hand-held sequence over the tower pages. Page sizes follow the database's resolution: a close-up at 3x shows
/// the page three times as large as the target image the database keeps.
/// </summary>
public static class Conditions
{
    private const int Frames = 30;
    private const string Page = "tower_model";
    private const string NearPage = "tower_sound";
    private const float PageWidth = TestBedPages.PageWidth;
    private const float PageHeight = PageWidth * 1169f / 827f;

    public static IReadOnlyList<Condition> All =>
    [
        CloseUp(2), CloseUp(3), CloseUp(4), CloseUp(5),
        Lit("light gradient", new SceneLight { LeftGain = 0.25, RightGain = 1.3 }),
        Lit("backlit target, sunlit page", new SceneLight { LeftGain = 1.6, RightGain = 1.25 }, backlitTargets: true),
        Lit("haze", new SceneLight { Contrast = 0.2, Veil = 220 }),
        Distant("distant page at 2 % of the frame", 0.02, null),
        Distant("haze, distant page at 4 % of the frame", 0.04, new SceneLight { Contrast = 0.25, Veil = 215 }),
        Grazing(60, null), Grazing(70, null), Grazing(75, 0.8), Grazing(80, null),
        LookAlikeJumps(),
        MotionBlur(10, 0.95), MotionBlur(15, 0.95), MotionBlur(20, 0.95), MotionBlurAcrossCorner(20, 0.95),
    ];

    /// <summary>
    /// The phone low over the page's upper half (title, sky, roof; the tower below is the same on every page) at a
    /// height where the page shows <paramref name="times"/> as large as its target image, sliding and turning a little.
    /// </summary>
    public static Condition CloseUp(int times) => new($"close-up {times}x, page partly in view", Frames, 0.95, desk =>
    {
        var height = (float)(desk.Intrinsics.Fy * PageHeight / (Targets.TargetFeatureExtractor.LongerSide * times));
        return i =>
        {
            var t = i / (float)(Frames - 1);
            desk.Device.LayFlatOver(PagePoint(desk, Page, 0.35f + 0.3f * t, 0.2f + 0.15f * t), height);
            desk.Device.Turn(0, 4 * MathF.Sin(3 * t), 12 * t);
            return Page;
        };
    });

    public static Condition Lit(string name, SceneLight light, bool backlitTargets = false) => new(name, Frames, 0.95, desk =>
    {
        desk.Light = light;
        return i => View(desk, Page, 0.45f, 20 + 5 * MathF.Sin(i * 0.2f), 15f * i / Frames);
    }, backlitTargets);

    /// <summary>The page far away, covering the given share of the frame, the phone drifting a little.</summary>
    public static Condition Distant(string name, double share, SceneLight? light) => new(name, Frames, null, desk =>
    {
        desk.Light = light;
        const float tilt = 10;
        var distance = (float)(desk.Intrinsics.Fx * Math.Sqrt(PageWidth * PageHeight * Math.Cos(tilt * Math.PI / 180) / (share * desk.Width * desk.Height)));
        return i => View(desk, Page, distance, tilt + 3 * MathF.Sin(i * 0.3f), 10f * i / Frames);
    });

    /// <summary>The nearest page seen this far from its normal, from its foot, the phone swaying sideways.</summary>
    public static Condition Grazing(float degrees, double? goal) =>
        new($"grazing view at {degrees} degrees", Frames, goal, desk => i => View(desk, NearPage, 0.45f, degrees, 8 * MathF.Sin(i * 0.25f)));

    /// <summary>
    /// Over one page, lower, then in one frame over its neighbour and on round the desk: the pages share their frame,
    /// title box, tower and hills, so a follower that holds on to the old page or a detection that takes one for the
    /// other shows the wrong content.
    /// </summary>
    public static Condition LookAlikeJumps()
    {
        var stops = new[] { (Page, 0.3f), (Page, 0.22f), ("tower_explode", 0.22f), ("tower_float", 0.22f), (NearPage, 0.22f) };
        const int perStop = 8;
        return new Condition("look-alike pages, one-frame jumps", stops.Length * perStop, null, desk => i =>
        {
            var (page, height) = stops[i / perStop];
            if (i % perStop == 0)
            {
                desk.HoldStill();
            }
            desk.Device.LayFlatOver(desk.PageCentre(page) + new Vector3(0.004f * MathF.Sin(i), 0, 0.003f * MathF.Cos(i)), height);
            return page;
        });
    }

    /// <summary>
    /// The phone circling over the page at a steady speed with the shutter open the whole frame time (a dim room), so
    /// every frame, the first one included, is smeared <paramref name="pixels"/> along the page's path, in a direction
    /// that turns with the circle.
    /// </summary>
    public static Condition MotionBlur(int pixels, double? goal) => Circling($"motion blur {pixels}px", pixels, goal, Page, Page, 0.55f, 10);

    /// <summary>
    /// As <see cref="MotionBlur"/>, higher over the desk and looking a little ahead, so that the page looked at, the next
    /// one along the row, lies across a corner of the picture: its smear can be read off the part in view only.
    /// </summary>
    public static Condition MotionBlurAcrossCorner(int pixels, double? goal) =>
        Circling($"motion blur {pixels}px, page at a corner", pixels, goal, Page, "tower_explode", 0.6f, -8);

    private static Condition Circling(string name, int pixels, double? goal, string over, string subject, float height, float tilt) => new(name, Frames, goal, desk =>
    {
        desk.ExposureFraction = 1;
        var radius = (float)(pixels * Frames / (2 * Math.PI) * height / desk.Intrinsics.Fx);
        void Place(int i)
        {
            var angle = 2 * MathF.PI * i / Frames;
            desk.LayFlatOver(over, height);
            desk.Device.Position += radius * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            desk.Device.Turn(0, tilt);
        }
        return i =>
        {
            if (i == 0)
            {
                // A frame taken a step before, so that the first one judged is already moving.
                Place(-1);
                desk.TryGetFrame(out _);
            }
            Place(i);
            return subject;
        };
    });

    /// <summary>The desk point under page UV (u right, v down the page); the tower pages lie unturned, their tops towards +z.</summary>
    private static Vector3 PagePoint(VirtualCameraSource desk, string page, float u, float v) =>
        desk.PageCentre(page) + new Vector3((u - 0.5f) * PageWidth, 0, (0.5f - v) * PageHeight);

    /// <summary>The phone <paramref name="distance"/> from the page's centre, <paramref name="tilt"/> degrees off its normal, from its foot turned by <paramref name="azimuth"/> degrees.</summary>
    private static string View(VirtualCameraSource desk, string page, float distance, float tilt, float azimuth)
    {
        var centre = desk.PageCentre(page);
        var t = tilt * MathF.PI / 180;
        var a = azimuth * MathF.PI / 180;
        desk.Device.Position = centre + distance * new Vector3(MathF.Sin(t) * MathF.Sin(a), MathF.Cos(t), -MathF.Sin(t) * MathF.Cos(a));
        desk.Device.LookAt(centre);
        return page;
    }
}
