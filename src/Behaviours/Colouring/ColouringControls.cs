using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;
using Trailbook.Voice;

namespace Trailbook.Colouring;

/// <summary>
/// The colouring buttons of a book of colouring pages: Freeze holds the model's colours, Unfreeze lets them follow the
/// page again and Save keeps the captured colours as a picture, each for the page in view, or else the one seen last,
/// and each says in a toast what it did (Save: where the picture went).
/// </summary>
public sealed class ColouringControls : Behaviour
{
    public const string FrozenText = "Colours frozen: the model keeps them while you move";
    public const string UnfrozenText = "The model follows the page's colours again";
    public const string NoPageText = "Hold the phone over a page to colour first";

    public ColouringPage[] pages = [];
    public ShowToast? toast;

    private ColouringPage? _seen;

    protected override void Awake()
    {
        foreach (var page in pages)
        {
            page.capture?.onSaveReport.AddListener(Say);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var page in pages)
        {
            page.capture?.onSaveReport.RemoveListener(Say);
        }
    }

    protected override void Update() => _seen = InView() ?? _seen;

    public void Freeze() => OnPage(page => page.model?.FreezeTexture(), FrozenText);

    public void Unfreeze() => OnPage(page => page.model?.UnfreezeTexture(), UnfrozenText);

    /// <summary>The picture's own report, where it went or why not, comes back through the capture's save report.</summary>
    public void Save() => OnPage(page => page.capture?.MakeScreen(), null);

    private void OnPage(Action<ColouringPage> act, string? said)
    {
        if ((InView() ?? _seen) is not { } page)
        {
            Say(NoPageText);
            return;
        }
        act(page);
        if (said is not null)
        {
            Say(said);
        }
    }

    private ColouringPage? InView() => pages.FirstOrDefault(p => p.page is { } page && TrackableStatusRules.IsFoundNarrow(page.CurrentStatus));

    private void Say(string text) => toast?.MyShowToastMethod(text);
}
