using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.Tracking;

/// <summary>Desks, databases and pre-rendered frame sequences for the tracking figures, at 1280x720 on one OpenCV thread.</summary>
internal static class TrackingScenes
{
    public const float PageWidth = 0.21f;

    public static void OneThread() => Cv2.SetNumThreads(1);

    /// <summary>Targets made from generated pages, their features computed in parallel since a thousand take a while.</summary>
    public static (TargetDatabase Database, Mat[] Images) Database(int count, int firstSeed, int width = 827, int height = 1169)
    {
        var images = new Mat[count];
        var targets = new ImageTarget[count];
        Parallel.For(0, count, i =>
        {
            images[i] = PatternPage.Create(firstSeed + i, width, height);
            var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(images[i]);
            targets[i] = new ImageTarget($"page{i}", PageWidth, PageWidth * height / width, grey, keypoints, descriptors);
        });
        return (new TargetDatabase("bench", targets), images);
    }

    /// <summary>Landscape sheets in rows of five, close together, centred on the desk origin.</summary>
    public static VirtualCameraSource Grid(TargetDatabase database, Mat[] images)
    {
        var layout = new DeskLayout();
        var rows = (images.Length + 4) / 5;
        var columns = Math.Min(5, images.Length);
        for (var i = 0; i < images.Length; i++)
        {
            var centre = new Vector2((i % 5 - (columns - 1) / 2f) * 0.307f, ((rows - 1) / 2f - i / 5) * 0.22f);
            layout.Add(new PagePlacement(database.Targets[i].Name, images[i], PageWidth, database.Targets[i].HeightMetres, centre, 90));
        }
        return new VirtualCameraSource(layout);
    }

    /// <summary>Frames of a phone drifting slowly over the desk, then back, so the sequence can be played in a loop.</summary>
    public static List<CameraFrame> Drift(VirtualCameraSource desk, Vector3 start, float height, float sway, int frames)
    {
        var sequence = new List<CameraFrame>();
        for (var i = 0; i < frames; i++)
        {
            var t = MathF.Sin(MathF.PI * i / frames);
            desk.Device.Position = start + new Vector3(sway * t, height, -0.2f * height - sway * 0.5f * t);
            desk.Device.LookAt(start + new Vector3(sway * 0.3f * t, 0, 0));
            desk.TryGetFrame(out var frame);
            sequence.Add(frame);
        }
        return sequence;
    }

    /// <summary>Mean milliseconds per frame of one pass over the sequence, the tracker carrying on from pass to pass.</summary>
    public static double MillisecondsPerFrame(ImageTracker tracker, List<CameraFrame> frames)
    {
        foreach (var frame in frames)
        {
            tracker.Process(frame);
        }
        return Measure.MedianMilliseconds(() =>
        {
            foreach (var frame in frames)
            {
                tracker.Process(frame);
            }
        }, warmups: 1, runs: 5) / frames.Count;
    }
}
