using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// A phone camera looking at a desk with printed pages on it, rendered on the CPU: each page is warped exactly from its
/// image (mipmapped), then come hands, light falloff, motion blur from the pose change since the last frame, and sensor
/// noise. Everything random comes from the seed, so a sequence of poses always gives the same frames.
/// Frames carry the device pose as odometry, as a phone's own motion tracking would.
/// Not thread-safe: a caller that renders on one thread and steers or paints on another holds one lock around both.
/// </summary>
public sealed class VirtualCameraSource : ICameraSource
{
    public const float HoldDistanceInPageWidths = 2.9f;
    public const float HoldElevationDegrees = 45;
    private const float NearPlane = 0.01f;
    private static readonly Scalar FloorColour = new(60, 70, 80);
    private static readonly Scalar WallColour = new(180, 186, 190);
    private static readonly Scalar SkinColour = new(130, 165, 215);
    private static readonly Scalar SkinShadow = new(98, 124, 161);

    private readonly Dictionary<string, (PagePlacement Placement, PageTexture Texture)> _pages = new(StringComparer.Ordinal);
    private readonly List<PagePlacement> _order = [];
    private readonly DeskFixtures _fixtures;
    private readonly bool _ownsFixtures;
    private (Vector3 Position, Quaternion Orientation)? _previous;
    private long _frameIndex;
    private SceneLight? _light;
    private Mat? _lightRamp;

    public VirtualCameraSource(DeskLayout layout, int width = 1280, int height = 720, double horizontalFieldOfViewDegrees = 60, int seed = 1)
        : this(layout, new DeskFixtures(width, height, seed), horizontalFieldOfViewDegrees, ownsFixtures: true)
    {
    }

    /// <summary>A desk on fixtures the caller keeps (and disposes after this source) across layouts.</summary>
    public VirtualCameraSource(DeskLayout layout, DeskFixtures fixtures, double horizontalFieldOfViewDegrees = 60)
        : this(layout, fixtures, horizontalFieldOfViewDegrees, ownsFixtures: false)
    {
    }

    private VirtualCameraSource(DeskLayout layout, DeskFixtures fixtures, double horizontalFieldOfViewDegrees, bool ownsFixtures)
    {
        Width = fixtures.Width;
        Height = fixtures.Height;
        Intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(Width, Height, horizontalFieldOfViewDegrees);
        foreach (var page in layout.Pages)
        {
            _pages.Add(page.Name, (page, new PageTexture(page.Image, page.ImageKept)));
            _order.Add(page);
        }
        _fixtures = fixtures;
        _ownsFixtures = ownsFixtures;
    }

    public int Width { get; }

    public int Height { get; }

    public CameraIntrinsics Intrinsics { get; }

    public DevicePose Device { get; } = new();

    public double FramesPerSecond { get; set; } = 30;

    /// <summary>Blur frames by the device's motion since the previous frame, over <see cref="ExposureFraction"/> of the frame time.</summary>
    public bool MotionBlur { get; set; } = true;

    public float ExposureFraction { get; set; } = 0.5f;

    public List<HandOccluder> Hands { get; } = [];

    /// <summary>Uneven light or haze over the desk; null for the plain room light.</summary>
    public SceneLight? Light
    {
        get => _light;
        set
        {
            _lightRamp?.Dispose();
            _lightRamp = value?.Ramp(Width, Height);
            _light = value;
        }
    }

    public IEnumerable<string> PageNames => _order.Select(p => p.Name);

    /// <summary>The desk point under a page's centre, in the desk world.</summary>
    public Vector3 PageCentre(string page) => Page(page).Placement.WorldCentre;

    public void LookAt(string page) => Device.LookAt(PageCentre(page));

    /// <summary>
    /// The phone as a visitor holds it to take in a page whole, with what stands on it: drawn back towards them
    /// and raised, some three page widths from its centre, looking down at it at <see cref="HoldElevationDegrees"/>.
    /// The AR view between a portrait screen's header and bottom bar shows a little under half of the picture's width,
    /// so nearer would cut the page's sides.
    /// </summary>
    public void HoldOver(string page)
    {
        var distance = Page(page).Placement.WidthMetres * HoldDistanceInPageWidths;
        var elevation = HoldElevationDegrees * MathF.PI / 180;
        Device.LayFlatOver(PageCentre(page), distance * MathF.Sin(elevation));
        Device.Move(new Vector3(0, -distance * MathF.Cos(elevation), 0));
        LookAt(page);
    }

    public void LayFlatOver(string page, float height) => Device.LayFlatOver(Page(page).Placement.WorldCentre, height);

    /// <summary>The device stands still from here on: the next frame shows no motion, however far it was just moved.</summary>
    public void HoldStill() => _previous = null;

    /// <summary>Colours a round spot at page UV (u right, v down, 0..1); radius as a fraction of the page width.</summary>
    public void Paint(string page, float u, float v, float radius, Rgb24 colour) => Page(page).Texture.Paint(u, v, radius, colour);

    /// <summary>Where the page is for the current device pose.</summary>
    public PageTruth Truth(string page)
    {
        var placement = Page(page).Placement;
        var view = new DeskView(Device, Intrinsics);
        var cvFromTarget = view.CvFromTarget(placement);
        var corners = new Vector2[4];
        var inFront = true;
        var inView = true;
        for (var i = 0; i < 4; i++)
        {
            var local = TargetGeometry.PointFromUv(TargetGeometry.CornerUvs[i], placement.WidthMetres, placement.HeightMetres);
            var projected = Intrinsics.Project(Vector3.Transform(local, cvFromTarget));
            inFront &= projected.HasValue;
            corners[i] = projected ?? default;
            inView &= projected is { X: >= 0, Y: >= 0 } p && p.X <= Width - 1 && p.Y <= Height - 1;
        }
        return new PageTruth(page, corners, DeskView.ToRigid(cvFromTarget), inFront, inView);
    }

    public BufferPool<byte>? Buffers { get; set; }

    public bool TryGetFrame(out CameraFrame frame)
    {
        var view = new DeskView(Device, Intrinsics);
        var pixels = Buffers?.Rent(Width * Height * 3) ?? GC.AllocateUninitializedArray<byte>(Width * Height * 3);
        using (var image = Mat.FromPixelData(Height, Width, MatType.CV_8UC3, pixels))
        {
            Render(image, view);
        }
        frame = new CameraFrame(pixels, Width, Height, FramePixelFormat.Bgr24,
            TimeSpan.FromSeconds(_frameIndex / FramesPerSecond), Intrinsics, view.Odometry());
        _previous = (Device.Position, Device.Orientation);
        _frameIndex++;
        return true;
    }

    public void Dispose()
    {
        foreach (var (_, texture) in _pages.Values)
        {
            texture.Dispose();
        }
        if (_ownsFixtures)
        {
            _fixtures.Dispose();
        }
        _lightRamp?.Dispose();
    }

    private (PagePlacement Placement, PageTexture Texture) Page(string name) =>
        _pages.TryGetValue(name, out var page) ? page : throw new ArgumentException($"no page '{name}' on the desk");

    private void Render(Mat image, DeskView view)
    {
        if (view.DevicePosition.Y <= 0)
        {
            image.SetTo(WallColour);
            return;
        }
        DrawDesk(image, view);
        foreach (var page in _order)
        {
            DrawPage(image, view, page, _pages[page.Name].Texture);
        }
        foreach (var hand in Hands)
        {
            DrawHand(image, view, hand);
        }
        DrawWall(image, view);
        if (MotionBlur && _previous is { } previous)
        {
            ExposureBlur.Apply(image, previous, Device, Intrinsics, ExposureFraction);
        }
        _light?.Apply(image, _lightRamp!);
        _fixtures.Effects.Apply(image);
    }

    private void DrawDesk(Mat image, DeskView view)
    {
        var s = DeskSurface.MetresPerTexel;
        var desk = _fixtures.Top;
        var half = desk.Width / 2.0;
        // Desk plane coordinates are world (x, z); texel rows run towards -z.
        var texelToPlane = new double[,] { { s, 0, s * (0.5 - half) }, { 0, -s, s * (half - 0.5) }, { 0, 0, 1 } };
        var h = Mat3.Multiply(view.DeskPlaneToImage(), texelToPlane);
        using var hm = Mat3.ToCv(h);
        Cv2.WarpPerspective(desk, image, hm, image.Size(), InterpolationFlags.Linear, BorderTypes.Constant, FloorColour);
    }

    private void DrawPage(Mat image, DeskView view, PagePlacement page, PageTexture texture)
    {
        var cvFromTarget = view.CvFromTarget(page);
        var corners = TargetGeometry.CornerUvs
            .Select(uv => Vector3.Transform(TargetGeometry.PointFromUv(uv, page.WidthMetres, page.HeightMetres), cvFromTarget))
            .ToList();
        var visible = ClipNear(corners).Select(c => Intrinsics.Project(c)!.Value).ToList();
        if (visible.Count < 3)
        {
            return;
        }
        var box = Bounds(visible);
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }
        var pixelToTarget = Mat3.PixelToTarget(texture.Width, texture.Height, page.WidthMetres, page.HeightMetres);
        var h = Mat3.Multiply(Mat3.FromPlane(cvFromTarget, Intrinsics.ToMatrix()), pixelToTarget);
        var level = MipLevel(h, visible, texture.LevelCount);
        var toBox = Mat3.Multiply(Mat3.Translation(-box.X, -box.Y), Mat3.Multiply(h, Mat3.Scale(1 << level)));
        using var hm = Mat3.ToCv(toBox);
        using var region = new Mat(image, box);
        Cv2.WarpPerspective(texture.Level(level), region, hm, box.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    /// <summary>The finest level any part of the visible page needs: source texels per screen pixel, rounded down to a power of two.</summary>
    private static int MipLevel(double[,] pageToImage, List<Vector2> visible, int levels)
    {
        var inverse = Mat3.Invert(pageToImage);
        var finest = visible.Min(p => Mat3.LocalScale(inverse, p.X, p.Y));
        return finest <= 1 ? 0 : Math.Min(levels - 1, (int)Math.Floor(Math.Log2(finest)));
    }

    private void DrawHand(Mat image, DeskView view, HandOccluder hand)
    {
        var page = Page(hand.Page).Placement;
        var cvFromTarget = view.CvFromTarget(page);
        var outline = new List<Point>();
        foreach (var uv in hand.OutlineUv(page.HeightMetres / page.WidthMetres))
        {
            var projected = Intrinsics.Project(Vector3.Transform(TargetGeometry.PointFromUv(uv, page.WidthMetres, page.HeightMetres), cvFromTarget));
            if (projected is not { } p || Math.Abs(p.X) > 1e5 || Math.Abs(p.Y) > 1e5)
            {
                return;
            }
            outline.Add(new Point(p.X, p.Y));
        }
        Cv2.FillPoly(image, [outline], SkinColour, LineTypes.AntiAlias);
        Cv2.Polylines(image, [outline], true, SkinShadow, 2, LineTypes.AntiAlias);
    }

    private void DrawWall(Mat image, DeskView view)
    {
        var (a, b, c) = view.HorizonLine();
        var corners = new[] { new Vector2(0, 0), new Vector2(Width, 0), new Vector2(Width, Height), new Vector2(0, Height) };
        var wall = new List<Point>();
        for (var i = 0; i < 4; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 4];
            var fp = a * p.X + b * p.Y + c;
            var fq = a * q.X + b * q.Y + c;
            if (fp >= 0)
            {
                wall.Add(new Point(p.X, p.Y));
            }
            if ((fp >= 0) != (fq >= 0))
            {
                var t = fp / (fp - fq);
                wall.Add(new Point(p.X + t * (q.X - p.X), p.Y + t * (q.Y - p.Y)));
            }
        }
        if (wall.Count >= 3)
        {
            Cv2.FillConvexPoly(image, wall, WallColour);
        }
    }

    private static List<Vector3> ClipNear(List<Vector3> polygon)
    {
        var clipped = new List<Vector3>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            if (p.Z >= NearPlane)
            {
                clipped.Add(p);
            }
            if ((p.Z >= NearPlane) != (q.Z >= NearPlane))
            {
                clipped.Add(Vector3.Lerp(p, q, (NearPlane - p.Z) / (q.Z - p.Z)));
            }
        }
        return clipped;
    }

    private Rect Bounds(List<Vector2> points)
    {
        var x0 = Math.Max(0, (int)Math.Floor(points.Min(p => p.X)) - 1);
        var y0 = Math.Max(0, (int)Math.Floor(points.Min(p => p.Y)) - 1);
        var x1 = Math.Min(Width, (int)Math.Ceiling(points.Max(p => p.X)) + 2);
        var y1 = Math.Min(Height, (int)Math.Ceiling(points.Max(p => p.Y)) + 2);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
