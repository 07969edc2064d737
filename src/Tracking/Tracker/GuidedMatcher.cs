using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Second look after a first homography: every target feature is compared only with the frame features near where the
/// homography puts it. That finds the matches the global search missed, spread over the whole page, so the refit no
/// longer extrapolates from one corner of it. The frame features sit in a grid of cells, kept from frame to frame.
/// </summary>
internal sealed class GuidedMatcher
{
    private const int Cell = 16;
    private const int MaxDistance = 70;

    private readonly List<Point2f> _from = [];
    private readonly List<Point2f> _to = [];
    private KeyPoint[] _keypoints = [];
    private byte[] _descriptors = [];
    private int _columns;
    private int _rows;
    private int[] _cellStart = [];
    private int[] _fill = [];
    private int[] _inCells = [];

    /// <summary>Sorts a frame's features into the cells of a width x height frame.</summary>
    public void Reset(KeyPoint[] frameKeypoints, byte[] frameDescriptors, int width, int height)
    {
        _keypoints = frameKeypoints;
        _descriptors = frameDescriptors;
        _columns = (width + Cell - 1) / Cell;
        _rows = (height + Cell - 1) / Cell;
        if (_cellStart.Length != _columns * _rows + 1)
        {
            _cellStart = new int[_columns * _rows + 1];
        }
        Array.Clear(_cellStart);
        if (_inCells.Length < frameKeypoints.Length)
        {
            _inCells = new int[frameKeypoints.Length];
        }
        foreach (var k in frameKeypoints)
        {
            _cellStart[CellOf(k.Pt) + 1]++;
        }
        for (var c = 0; c < _columns * _rows; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        if (_fill.Length != _columns * _rows)
        {
            _fill = new int[_columns * _rows];
        }
        Array.Copy(_cellStart, _fill, _fill.Length);
        for (var i = 0; i < frameKeypoints.Length; i++)
        {
            _inCells[_fill[CellOf(frameKeypoints[i].Pt)]++] = i;
        }
    }

    /// <summary>
    /// Pairs of the page's front-view features (the precisely placed ones) and the frame features within the radius of
    /// where they should be; the lists are the matcher's own, valid until its next call.
    /// </summary>
    public (List<Point2f> Target, List<Point2f> Frame) Match(ImageTarget target, double[,] targetToImage, float radius)
    {
        var cells = (int)Math.Ceiling(radius / Cell);
        _from.Clear();
        _to.Clear();
        var frameWords = MemoryMarshal.Cast<byte, ulong>(_descriptors);
        var targetWords = MemoryMarshal.Cast<byte, ulong>(target.Descriptors);
        for (var k = 0; k < target.Keypoints.Length; k++)
        {
            if (target.Keypoints[k].View != TargetFeatureExtractor.FrontView)
            {
                continue;
            }
            var p = Mat3.Apply(targetToImage, target.Keypoints[k].Pt.X, target.Keypoints[k].Pt.Y);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }
            var best = -1;
            var bestDistance = MaxDistance;
            var cx = (int)Math.Floor(p.X / Cell);
            var cy = (int)Math.Floor(p.Y / Cell);
            for (var gy = Math.Max(0, cy - cells); gy <= Math.Min(_rows - 1, cy + cells); gy++)
            {
                for (var gx = Math.Max(0, cx - cells); gx <= Math.Min(_columns - 1, cx + cells); gx++)
                {
                    var cell = gy * _columns + gx;
                    for (var e = _cellStart[cell]; e < _cellStart[cell + 1]; e++)
                    {
                        var i = _inCells[e];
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
                _from.Add(target.Keypoints[k].Pt);
                _to.Add(_keypoints[best].Pt);
            }
        }
        return (_from, _to);
    }

    private int CellOf(Point2f p) =>
        Math.Clamp((int)(p.Y / Cell), 0, _rows - 1) * _columns + Math.Clamp((int)(p.X / Cell), 0, _columns - 1);

    private static int Hamming(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);
}
