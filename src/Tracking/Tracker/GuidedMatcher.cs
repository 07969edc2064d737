using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Second look after a first homography: every target feature is compared only with the frame features near where the
/// homography puts it. That finds the matches the global search missed, spread over the whole page, so the refit no
/// longer extrapolates from one corner of it.
/// </summary>
internal sealed class GuidedMatcher
{
    private const int Cell = 16;
    private const int MaxDistance = 70;

    private readonly KeyPoint[] _keypoints;
    private readonly byte[] _descriptors;
    private readonly Dictionary<long, List<int>> _grid = [];

    public GuidedMatcher(KeyPoint[] frameKeypoints, byte[] frameDescriptors)
    {
        _keypoints = frameKeypoints;
        _descriptors = frameDescriptors;
        for (var i = 0; i < frameKeypoints.Length; i++)
        {
            var key = CellKey((int)(frameKeypoints[i].Pt.X / Cell), (int)(frameKeypoints[i].Pt.Y / Cell));
            if (!_grid.TryGetValue(key, out var list))
            {
                _grid[key] = list = [];
            }
            list.Add(i);
        }
    }

    /// <summary>Pairs of the page's front-view features (the precisely placed ones) and the frame features within the radius of where they should be.</summary>
    public (List<Point2f> Target, List<Point2f> Frame) Match(ImageTarget target, double[,] targetToImage, float radius)
    {
        var cells = (int)Math.Ceiling(radius / Cell);
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        var frameWords = MemoryMarshal.Cast<byte, ulong>(_descriptors);
        var targetWords = MemoryMarshal.Cast<byte, ulong>(target.Descriptors);
        for (var k = 0; k < target.Keypoints.Length; k++)
        {
            if (target.Keypoints[k].View != TargetFeatureExtractor.FrontView)
            {
                continue;
            }
            var p = Mat3.Apply(targetToImage, target.Keypoints[k].Pt.X, target.Keypoints[k].Pt.Y);
            var best = -1;
            var bestDistance = MaxDistance;
            var cx = (int)(p.X / Cell);
            var cy = (int)(p.Y / Cell);
            for (var gy = cy - cells; gy <= cy + cells; gy++)
            {
                for (var gx = cx - cells; gx <= cx + cells; gx++)
                {
                    if (!_grid.TryGetValue(CellKey(gx, gy), out var list))
                    {
                        continue;
                    }
                    foreach (var i in list)
                    {
                        if (Vector2.DistanceSquared(p, new Vector2(_keypoints[i].Pt.X, _keypoints[i].Pt.Y)) > radius * radius)
                        {
                            continue;
                        }
                        var d = Hamming(frameWords.Slice(i * 4, 4), targetWords.Slice(k * 4, 4));
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = i;
                        }
                    }
                }
            }
            if (best >= 0)
            {
                from.Add(target.Keypoints[k].Pt);
                to.Add(_keypoints[best].Pt);
            }
        }
        return (from, to);
    }

    private static long CellKey(int x, int y) => ((long)x << 32) ^ (uint)y;

    private static int Hamming(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);
}
