using System.Numerics;
using Trailbook.ContentPipeline;
using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.AppFrame;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Scenes;
using Trailbook.Startup;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A product's AR scene in the window (Xvfb with Mesa on servers), as its bundle delivers it, on the
/// virtual camera with the tracker at work on its own thread at the camera's 30 frames a second.
/// </summary>
public sealed class TrackedScene : IDisposable
{
    private readonly BuiltContent _content = new();
    private readonly PrintedPageArt _pageArt;

    public TrackedScene(string product)
    {
        var build = _content.Build;
        SceneBundle.Load(World.Scenes, Path.Combine(build.ServerFolder, ContentBuild.DataFolder, $"android_{product}.data"));
        // The desk printed in colour, as the app lays it out: its page art is part of what the AR scene holds.
        _pageArt = new PrintedPageArt(new PageArt(_content.ContentFolder).Find);
        Backend = new CameraTrackingBackend(CameraChoice.Virtual) { PrintedPages = _pageArt.Find };
        var session = ArSession.Install(World, Backend);
        Host = new DesktopHost(World, new DesktopOptions { ContentRoot = _content.ContentFolder });
        PlaceDownloadedPairs(product, Directory.GetFiles(Path.Combine(build.ServerFolder, ContentBuild.TargetsFolder), $"{product}_pair*.xml"));
        ProductTargets.Attach(World);
        EnterMilliseconds = Enter(product, session);
    }

    /// <summary>
    /// The longest frame on the way into AR as the loading scene takes it: the scene loaded in the background and
    /// activated, the book's pairs loaded, until every pair has joined the session.
    /// </summary>
    public double EnterMilliseconds { get; }

    public World World => _content.World;

    public DesktopHost Host { get; }

    public CameraTrackingBackend Backend { get; }

    /// <summary>The phone held still above a page and back towards the visitor, aimed at the page's centre.</summary>
    public void HoldOver(string page, float height, float back)
    {
        Backend.WithVirtualCamera(desk =>
        {
            desk.LayFlatOver(page, height);
            desk.Device.Move(new Vector3(0, -back, 0));
            desk.LookAt(page);
            desk.HoldStill();
        });
    }

    public void Paint(string page, float u, float v, float radius, Rgb24 colour) => Backend.WithVirtualCamera(desk => desk.Paint(page, u, v, radius, colour));

    /// <summary>Steps real frames until the page is tracked; a figure without its page would measure nothing.</summary>
    public void WaitUntilTracked(string page)
    {
        var target = World.FindObjectsOfType<ImageTargetBehaviour>().Single(p => p.trackableName == page);
        for (var i = 0; i < 600 && target.CurrentStatus != TrackableStatus.Tracked; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
        if (target.CurrentStatus != TrackableStatus.Tracked)
        {
            throw new InvalidOperationException($"the page {page} was never tracked: the figure would not measure a frame with its model");
        }
    }

    /// <summary>
    /// Frames at the app's own 60 a second for <paramref name="duration"/>, as the window paces them: stepped flat out,
    /// the main thread's share of any per-frame figure would count several times over.
    /// </summary>
    public void PlayFor(TimeSpan duration)
    {
        var frameTime = TimeSpan.FromSeconds(1.0 / new DesktopOptions().TargetFps);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var next = TimeSpan.Zero; clock.Elapsed < duration; next += frameTime)
        {
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            Host.Step();
        }
    }

    /// <summary>The book's pairs where a download leaves them, with the stored keys that name them.</summary>
    private void PlaceDownloadedPairs(string product, string[] pairs)
    {
        var root = World.Folders.PersistentData;
        Directory.CreateDirectory(ContentFiles.ContentRoot(root));
        var ordered = pairs.OrderBy(p => int.Parse(Path.GetFileNameWithoutExtension(p)[(product.Length + "_pair".Length)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            File.Copy(ordered[i], ContentFiles.PairXmlPath(root, product, i));
            File.Copy(Path.ChangeExtension(ordered[i], ".dat"), ContentFiles.PairDatPath(root, product, i));
        }
        World.ObscuredSettings.SetString(SettingsKeys.CurrentProduct, product);
        World.ObscuredSettings.SetInt(SettingsKeys.NoOfPairs(product), ordered.Count);
    }

    private double Enter(string product, ArSession session)
    {
        // As the loading scene does: the scene built at a low priority with its activation held back, then let in.
        World.Scenes.BackgroundLoadingPriority = LoadPriority.BelowNormal;
        var load = World.Scenes.LoadSceneAsync(product);
        load.AllowSceneActivation = false;
        var longest = 0.0;
        for (var i = 0; i < 1000 && (!load.IsDone || session.LoadingDatabases || !OnTheDesk(session.Targets.Keys)); i++)
        {
            if (!load.AllowSceneActivation && load.Progress >= 0.9f)
            {
                World.Scenes.BackgroundLoadingPriority = LoadPriority.Normal;
                load.AllowSceneActivation = true;
            }
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Host.Step();
            longest = Math.Max(longest, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (!load.IsDone || session.LoadingDatabases || load.Error is not null || session.Targets.Count == 0)
        {
            throw new InvalidOperationException($"the scene {product} did not open with its pages: {load.Error}");
        }
        return longest;
    }

    /// <summary>Whether the virtual desk has been laid out with these pages (the camera's thread does it after a load).</summary>
    private bool OnTheDesk(IEnumerable<string> pages)
    {
        var laid = false;
        Backend.WithVirtualCamera(desk => laid = pages.All(desk.PageNames.Contains));
        return laid;
    }

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
        _pageArt.Dispose();
        _content.Dispose();
    }
}
