using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// While a whole-page colouring page is in the picture but not where its picture can be taken, says which way to
/// move the phone: closer, back, or so that the whole page is in the middle of the view. Hidden once it fits.
/// </summary>
public sealed class PageFitHint : Behaviour
{
    public VideoMapper? mapper;
    public ImageTargetBehaviour? page;
    public SceneObject? panel;
    public Label? label;
    public string closerText = "Move the phone closer to the page";
    public string backText = "Move the phone back: the whole page must fit";
    public string centreText = "Bring the whole page into the middle of the view";

    protected override void Update()
    {
        var found = page is not null && TrackableStatusRules.IsFoundNarrow(page.CurrentStatus);
        var fit = found && mapper?.markerStateChecker is { } checker ? checker.MeasureFit(mapper.isHorizontal) : null;
        var text = fit switch
        {
            PageFit.TooFar => closerText,
            PageFit.TooClose => backText,
            PageFit.OffCentre => centreText,
            _ => null,
        };
        if (text is not null && label is not null && label.text != text)
        {
            label.text = text;
        }
        if (panel is not null && panel.ActiveSelf != text is not null)
        {
            panel.SetActive(text is not null);
        }
    }
}
