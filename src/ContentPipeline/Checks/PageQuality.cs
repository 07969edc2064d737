using OpenCvSharp;
using Trailbook.Tracking.Targets;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// How well a page will track, 0 to 5, with the reason when it is not 5: judged on the page as the target database
/// stores it (the same features, at the same size), by its spread of tones, its corners and how many of them repeat.
/// </summary>
public sealed record PageQuality(int Rating, string Reason, int Features)
{
    public const int GoodRating = 3;

    // Tones closer together than this (of 255, between the 5th and 95th percentile) read as one grey in a camera picture.
    private const double LowContrastSpread = 60;
    private const double BlankDeviation = 4;

    // Two corners of a page whose descriptors differ in fewer bits than this look the same to the matcher.
    private const int SameLookingBits = 40;
    private const double RepetitiveShare = 0.4;
    // Beyond this share the page is one pattern repeated (a chessboard, a wallpaper): nearly every match is a guess.
    private const double PatternShare = 0.8;

    /// <summary>Corners on the page as printed for each rating from 1 up: the tracker keeps up to 600.</summary>
    private static readonly int[] FeaturesForRating = [1, 60, 150, 300, 450];

    public static PageQuality Of(Mat grey, IReadOnlyList<TargetKeypoint> keypoints, byte[] descriptors)
    {
        Cv2.MeanStdDev(grey, out _, out var deviation);
        if (deviation.Val0 < BlankDeviation)
        {
            return new PageQuality(0, "blank: the page is one even tone, with nothing to find", 0);
        }
        var front = keypoints.Count(k => k.View == TargetFeatureExtractor.FrontView);
        var rating = FeaturesForRating.Count(needed => front >= needed);
        // The reasons that hold the rating down most come first.
        var reasons = new List<string>();
        if (rating < 5)
        {
            reasons.Add($"too few features: {front} corners, where a page that tracks well has {FeaturesForRating[^1]} or more");
        }
        var spread = Spread(grey);
        if (spread < LowContrastSpread)
        {
            rating = Math.Min(rating, 2);
            reasons.Insert(0, $"low contrast: its tones span {spread:0} of 255; print darker lines or stronger colours");
        }
        // With few corners every edge looks like the next; the count says enough then.
        var repeated = front >= FeaturesForRating[2] ? RepeatedShare(descriptors, front) : 0;
        if (repeated > RepetitiveShare)
        {
            rating = Math.Min(rating, repeated > PatternShare ? 1 : 2);
            reasons.Insert(0, $"repetitive: {repeated:P0} of its corners look like another corner of the page; break the pattern up with pictures or text");
        }
        return new PageQuality(rating, string.Join("; ", reasons), front);
    }

    /// <summary>The span between the 5th and the 95th percentile of the grey values.</summary>
    private static double Spread(Mat grey)
    {
        using var hist = new Mat();
        Cv2.CalcHist([grey], [0], null, hist, 1, [256], [new Rangef(0, 256)]);
        hist.GetArray(out float[] counts);
        var total = counts.Sum();
        int Percentile(double share)
        {
            var seen = 0.0;
            for (var v = 0; v < 256; v++)
            {
                seen += counts[v];
                if (seen >= share * total)
                {
                    return v;
                }
            }
            return 255;
        }
        return Percentile(0.95) - Percentile(0.05);
    }

    /// <summary>The share of the front view's corners whose nearest other corner has nearly the same descriptor.</summary>
    private static double RepeatedShare(byte[] descriptors, int front)
    {
        if (front < 2)
        {
            return 0;
        }
        using var mat = Descriptors(descriptors, front);
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var matches = matcher.KnnMatch(mat, mat, 2);
        var repeated = matches.Count(m => m.Length == 2 && m[1].Distance < SameLookingBits);
        return (double)repeated / front;
    }

    internal static Mat Descriptors(byte[] descriptors, int rows)
    {
        var mat = new Mat(rows, ImageTarget.DescriptorBytes, MatType.CV_8UC1);
        mat.SetArray(descriptors[..(rows * ImageTarget.DescriptorBytes)]);
        return mat;
    }
}
