using OpenCvSharp;
using Trailbook.Tracking.Cameras;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// Features of a page image as the database stores them. The image is brought to a fixed longer side first so that
/// every target covers the same scale range: ORB's own pyramid then reaches pages a third of that size in the camera image.
/// ORB does not follow a page turned far away from the camera, so the page is also seen squeezed (simulated tilts): to
/// half its height and to half its width, as from about 60 degrees off its normal, and to a quarter, as from 75 degrees;
/// those features are stored with their place on the page and the view they came from. A phone held close shows a
/// part of the page larger than ORB's pyramid reaches from the stored scale, with the frame's features on its finest
/// levels: the page is also seen at twice and four times the stored resolution, a few features from each part of it
/// (so that any part in view holds some).
/// </summary>
public static class TargetFeatureExtractor
{
    public const int LongerSide = 512;

    /// <summary>View of the keypoints found on the page as printed; the squeezed views' keypoints have larger numbers and sit less precisely.</summary>
    public const int FrontView = 0;

    public const int Views = 7;

    /// <summary>The view of the page at twice the stored resolution; the next one is at four times.</summary>
    public const int FineView = 5;

    private const int FrontFeatures = 600;
    private const int SlantedFeatures = 250;
    private const double Squeeze = 0.5;

    // Seen from 75 degrees off its normal a page is a quarter as tall as it is wide; the view is made from the page at
    // twice the database's resolution so that the squeezed side still holds corners enough.
    private const double GrazingSqueeze = 0.25;
    private const double GrazingDetail = 2;

    private static readonly (double Detail, int Features)[] FineLevels = [(2, 200), (4, 300)];

    // The fine levels keep the strongest corners of each cell of a grid over the page in turn, rather than the strongest
    // of the page, which crowd into its busiest part.
    private const int SpreadCells = 8;
    private const int SpreadCandidates = 4;

    public static (Mat Image, TargetKeypoint[] Keypoints, byte[] Descriptors) Extract(Mat image)
    {
        using var grey = ImageChannels.ToGrey(image);
        var scale = (double)LongerSide / Math.Max(grey.Width, grey.Height);
        var size = new Size(Math.Max(1, (int)Math.Round(grey.Width * scale)), Math.Max(1, (int)Math.Round(grey.Height * scale)));
        var normalised = new Mat();
        Cv2.Resize(grey, normalised, size, 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        var keypoints = new List<TargetKeypoint>();
        using var descriptors = new MemoryStream();
        Add(grey, normalised.Size(), 1, 1, FrontFeatures, FrontView, keypoints, descriptors);
        Add(grey, normalised.Size(), 1, Squeeze, SlantedFeatures, FrontView + 1, keypoints, descriptors);
        Add(grey, normalised.Size(), Squeeze, 1, SlantedFeatures, FrontView + 2, keypoints, descriptors);
        Add(grey, normalised.Size(), GrazingDetail, GrazingDetail * GrazingSqueeze, SlantedFeatures, FrontView + 3, keypoints, descriptors);
        Add(grey, normalised.Size(), GrazingDetail * GrazingSqueeze, GrazingDetail, SlantedFeatures, FrontView + 4, keypoints, descriptors);
        for (var level = 0; level < FineLevels.Length; level++)
        {
            var (detail, features) = FineLevels[level];
            Add(grey, normalised.Size(), detail, detail, features, FineView + level, keypoints, descriptors, spread: true);
        }
        return (normalised, keypoints.ToArray(), descriptors.ToArray());
    }

    /// <summary>Features of the page seen stretched by the given factors of the database's size; keypoints are stored in the database image's pixels.</summary>
    private static void Add(Mat source, Size normalised, double scaleX, double scaleY, int features, int viewId, List<TargetKeypoint> keypoints, MemoryStream descriptors, bool spread = false)
    {
        using var view = new Mat();
        var size = new Size((int)Math.Round(normalised.Width * scaleX), (int)Math.Round(normalised.Height * scaleY));
        Cv2.Resize(source, view, size, 0, 0, size.Width < source.Width ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        using var orb = ORB.Create(spread ? features * SpreadCandidates : features, 1.25f, 6, 31, 0, 2, ORBScoreType.Harris, 31, 12);
        using var found = new Mat();
        KeyPoint[] points;
        if (spread)
        {
            points = Spread(orb.Detect(view), view.Size(), features);
            orb.Compute(view, ref points, found);
        }
        else
        {
            orb.DetectAndCompute(view, null, out points, found);
        }
        if (points.Length == 0)
        {
            return;
        }
        var sx = (double)normalised.Width / view.Width;
        var sy = (double)normalised.Height / view.Height;
        // Pixel centres sit at integers in both images, so the map back keeps the half-pixel offsets.
        keypoints.AddRange(points.Select(k => new TargetKeypoint(
            (float)((k.Pt.X + 0.5) * sx - 0.5), (float)((k.Pt.Y + 0.5) * sy - 0.5), (byte)viewId)));
        found.GetArray(out byte[] packed);
        descriptors.Write(packed);
    }

    /// <summary>At most <paramref name="count"/> of the keypoints: the strongest of every grid cell first, then the second strongest, and so on.</summary>
    private static KeyPoint[] Spread(KeyPoint[] points, Size size, int count)
    {
        var (cellWidth, cellHeight) = ((double)size.Width / SpreadCells, (double)size.Height / SpreadCells);
        return points
            .GroupBy(k => (Math.Min(SpreadCells - 1, (int)(k.Pt.X / cellWidth)), Math.Min(SpreadCells - 1, (int)(k.Pt.Y / cellHeight))))
            .SelectMany(cell => cell.OrderByDescending(k => k.Response).Select((k, rank) => (k, rank)))
            .OrderBy(p => p.rank).ThenByDescending(p => p.k.Response)
            .Take(count)
            .Select(p => p.k)
            .ToArray();
    }
}
