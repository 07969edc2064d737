using System.Diagnostics;

namespace Trailbook.Bench.AR;

/// <summary>
/// The longest the main thread is held on entering AR, as the loading scene opens a book: the scene loaded in the
/// background and activated, the book's pairs loaded, the phone held over the page, and every frame after it until
/// the page is tracked. What a visitor sees as a stall, once the app has entered AR before (see <see cref="ArFirstEntryStall"/>).
/// </summary>
public sealed class ArEntryStall : IBenchmark
{
    private const string Page = "tower_model";

    public string Name => "ar_entry_stall_ms";

    public string Unit => "ms";

    public double Measure() => Longest();

    public static double Longest()
    {
        using var scene = new TrackedScene("ostrel_tower");
        var hold = Stopwatch.GetTimestamp();
        scene.HoldOver(Page, 0.22f, 0.32f);
        var longest = Math.Max(scene.EnterMilliseconds, Stopwatch.GetElapsedTime(hold).TotalMilliseconds);
        var target = scene.World.FindObjectsOfType<Trailbook.Tracking.Sdk.ImageTargetBehaviour>().Single(p => p.trackableName == Page);
        for (var i = 0; i < 600 && target.CurrentStatus != Trailbook.Tracking.Sdk.TrackableStatus.Tracked; i++)
        {
            var start = Stopwatch.GetTimestamp();
            scene.Host.Step();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return longest;
    }
}
