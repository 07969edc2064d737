using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// The whole-page texture pipeline: once the AR session runs, each found page of <see cref="arTargets"/>
/// is mapped flat and, after it has been held steady (when <see cref="checkStability"/> is set), its
/// picture goes to the <see cref="listener"/>. Losing the page being extracted cancels its extraction;
/// losing another page does not.
/// </summary>
public sealed class EasyARExtractor : Behaviour
{
    public const string LogPrefix = "EasyARExtractor : ";

    public static bool _displayDebugMessages = true;

    public ArCamera? arCamera;
    public List<ArTarget> arTargets = [];
    public bool checkStability;
    public float stabilityTime = 1.4f;
    public Vector4 horizontalRectangle = new(0.2f, 0.2f, 0.6f, 0.6f);
    public Vector4 verticalRectangle = new(0.2f, 0.2f, 0.6f, 0.6f);
    public float maxFacingAngle = 60;

    /// <summary>The least share of the view, in viewport units along its longer side, the page must span to count as held steady.</summary>
    public float minimumFill;
    public bool displayLog = true;
    public bool debugStability;
    public ITextureExtractedListener? listener;
    public VuforiaManager? vuforiaManager;
    public TextureExtractor? textureExtractor;
    public ImageTargetBehaviour? currentTarget;

    private bool _subscribed;

    protected override void Awake()
    {
        _displayDebugMessages = displayLog;
        vuforiaManager = GetComponentInChildren<VuforiaManager>(includeInactive: true);
        textureExtractor = GetComponentInChildren<TextureExtractor>(includeInactive: true);
        if (vuforiaManager is null || textureExtractor is null)
        {
            Log.Warning($"{Name}: EasyARExtractor needs a VuforiaManager and a TextureExtractor below it; nothing will be extracted");
            return;
        }
        vuforiaManager.OnVuforiaInitialized += HandleOnVuforiaInitialized;
        vuforiaManager.Initialize(arCamera, arTargets);
        textureExtractor.Initialize(vuforiaManager.arViewCamera);
    }

    public void SetListener(ITextureExtractedListener receiver) => listener = receiver;

    /// <summary>A line prefixed with the extractor's name, while debug lines are on.</summary>
    public void Debug(string message)
    {
        if (_displayDebugMessages)
        {
            Log.Info(LogPrefix + message);
        }
    }

    public void HandleOnVuforiaInitialized()
    {
        Debug("AR initialised");
        vuforiaManager!.OnVuforiaInitialized -= HandleOnVuforiaInitialized;
        ListenToTrackingEvent();
    }

    public void ListenToTrackingEvent()
    {
        vuforiaManager!.OnTrackingFound += HandleOnTrackingFound;
        vuforiaManager.OnTrackingLost += HandleOnTrackingLost;
    }

    public void HandleOnTrackingFound(ImageTargetBehaviour target)
    {
        Debug("Handle tracking found");
        if (ReferenceEquals(currentTarget, target) && _subscribed)
        {
            // Changes between found statuses do not restart the wait for a steady page.
            return;
        }
        textureExtractor!.StopExtractTexture();
        currentTarget = target;
        Subscribe();
        textureExtractor.ExtractTexture(target);
    }

    public void HandleOnTextureExtracted(Texture texture)
    {
        Debug("Handle texture extracted");
        Unsubscribe();
        listener?.DoTextureExtracted(texture);
    }

    public void HandleOnTrackingLost(ImageTargetBehaviour target)
    {
        Debug("Handle tracking lost");
        if (currentTarget is null || !ReferenceEquals(currentTarget, target))
        {
            return;
        }
        textureExtractor!.StopExtractTexture();
        Unsubscribe();
    }

    private void Subscribe()
    {
        if (!_subscribed)
        {
            textureExtractor!.OnTextureExtracted += HandleOnTextureExtracted;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            textureExtractor!.OnTextureExtracted -= HandleOnTextureExtracted;
            _subscribed = false;
        }
    }
}
