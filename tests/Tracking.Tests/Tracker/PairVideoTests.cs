/*
 * Writes the generated video to a temporary folder, reads it back through the file camera and
 * gives each frame to one tracker loaded with every pair's database. Frames are matched to the
 * truth by their index, so the camera must deliver them all in the order written. The databases
 * and the folder outlive the test body and are released in Dispose, after the tracker and the
 * camera.
 */
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.Tests.Tracker;

/// <summary>
/// A video of opencv-doc's real photographs (warps, smears, light changes, cuts to real page-less footage) played as
/// the file camera (`--camera file:`) plays it, every frame scored against the truth of its making.
/// </summary>
public sealed class PairVideoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-pair-video-").FullName;
    private readonly List<TargetDatabase> _databases = [];

    [Fact]
    public void Every_frame_shows_its_own_page_or_none_and_three_in_four_page_frames_place_it_within_5_px()
    {
        using var video = PairVideo.Make();
        var path = Path.Combine(_folder, "pairs.avi");
        video.Write(path);
        _databases.AddRange(RealPair.OpenCvDoc().Select(p => p.Database()));
        using var tracker = new ImageTracker();
        _databases.ForEach(tracker.Load);

        var wrong = new List<string>();
        var right = 0;
        using (var camera = VideoCaptureSource.OpenFile(path))
        {
            for (var i = 0; camera.TryGetFrame(out var frame); i++)
            {
                var truth = video.Truth[i];
                foreach (var shown in tracker.Process(frame).Targets.Where(t => t.Status != TrackableStatus.NoPose))
                {
                    // Another page's name, or any page on a page-less frame, scores as infinitely
                    // far off and so is always wrong. An error above AccuratePixels but not above
                    // WrongPixels counts as neither wrong nor right; it only lowers the share
                    // checked at the end.
                    var error = shown.Name == truth.Page ? PlacedPoints.WorstDistance(shown, truth.Points) : double.PositiveInfinity;
                    if (error > ConditionRun.WrongPixels)
                    {
                        wrong.Add($"frame {i}: {shown.Name} shown where the frame holds {truth.Page ?? "no page"} ({error:F0} px)");
                    }
                    else if (error <= RealPair.AccuratePixels)
                    {
                        right++;
                    }
                }
            }
        }

        Assert.Empty(wrong);
        var pageFrames = video.Truth.Count(t => t.Page is not null);
        Assert.True(right >= 0.75 * pageFrames, $"{right} of {pageFrames} page frames placed within 5 px");
    }

    public void Dispose()
    {
        _databases.ForEach(d => d.Dispose());
        Directory.Delete(_folder, recursive: true);
    }
}
