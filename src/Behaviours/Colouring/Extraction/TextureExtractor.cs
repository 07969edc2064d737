/*
 * Runs one page extraction as a frame-by-frame routine. Initialize must come first, since it finds
 * the VideoMapper that every later step goes through. ExtractTexture lays that mapper on the page
 * and starts the wait, which ends by requesting a snapshot; the picture returns through the
 * mapper's event and is passed on as OnTextureExtracted.
 */
using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>Places the mapping on a found page, waits until the page has been held steady long enough (when asked to), then takes the page's picture.</summary>
public sealed class TextureExtractor : Behaviour
{
    public EasyARExtractor? EasyARExtractor;
    public VideoMapper? videoMapper;

    public event Action<Texture>? OnTextureExtracted;

    /// <summary>How long the page has been stable in the running wait, for the guide and for tests.</summary>
    public float StableTime { get; private set; }

    public void Initialize(Camera? arViewCamera)
    {
        videoMapper = GetComponentInChildren<VideoMapper>(includeInactive: true);
        if (videoMapper is null || arViewCamera is null)
        {
            Log.Warning($"{Name}: TextureExtractor needs a VideoMapper below it and the AR view camera; nothing will be extracted");
            return;
        }
        videoMapper.Initialize(arViewCamera);
    }

    public void ExtractTexture(ImageTargetBehaviour imageTargetBehaviour)
    {
        if (videoMapper is null)
        {
            return;
        }
        videoMapper.FeedNewTarget(imageTargetBehaviour);
        StartRoutine(WaitForStableTarget());
    }

    /// <summary>
    /// A stop during the wait leaves no handler behind, because the routine subscribes only after
    /// the wait is over.
    /// </summary>
    public void StopExtractTexture() => StopAllRoutines();

    public void HandleExtractedTextureSnapshot(Texture texture)
    {
        if (videoMapper is not null)
        {
            // Each extraction subscribes anew, so without this removal a later snapshot would be
            // reported more than once.
            videoMapper.OnSnapshotTaken -= HandleExtractedTextureSnapshot;
        }
        OnTextureExtracted?.Invoke(texture);
    }

    private IEnumerator WaitForStableTarget()
    {
        yield return new WaitForEndOfFrame();
        StableTime = 0;
        if (EasyARExtractor is { checkStability: true } facade)
        {
            facade.Debug("Checking stability for " + facade.stabilityTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A stabilityTime of zero or less skips the loop. With 1 second and frames of 0.25,
            // four stable frames in a row are needed; a single unstable frame puts the count back
            // to 0.
            while (StableTime < facade.stabilityTime)
            {
                StableTime = videoMapper!.IsStable() ? StableTime + Time.DeltaTime : 0;
                yield return new WaitForEndOfFrame();
            }
        }
        yield return new WaitForEndOfFrame();
        // Subscribed before the request, so the handler is in place whenever the picture arrives.
        videoMapper!.OnSnapshotTaken += HandleExtractedTextureSnapshot;
        videoMapper.TakeSnapshot();
    }
}
