using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// The AR screen's guidance line, on its label: what to do while no page is in view, and the line
/// of the first page in the picture once one is. When no camera picture can come (no camera, a video file
/// that does not open) it shows <see cref="cameraMissing"/> with the reason, so the visitor is not
/// left looking at an empty screen; the scene keeps its way back to the menu beside it.
/// </summary>
public sealed class PageHint : Behaviour
{
    public const string NoCameraText = "No camera picture";

    public string searchingText = "Point the camera at a page of the book";
    public PageLine[] pages = [];
    public SceneObject? cameraMissing;
    public Label? cameraReason;

    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void Update()
    {
        // Only a page in the picture counts: one followed from memory (extended tracked) is not in view.
        var found = pages.FirstOrDefault(p => p.page is { } page && TrackableStatusRules.IsFoundNarrow(page.CurrentStatus));
        if (_label is not null)
        {
            _label.text = found?.text ?? searchingText;
        }
        var problem = World.GetService<ArSession>()?.Backend.Problem;
        if (cameraMissing is not null && cameraMissing.ActiveSelf != problem is not null)
        {
            cameraMissing.SetActive(problem is not null);
        }
        if (cameraReason is not null && problem is not null)
        {
            cameraReason.text = problem + "\n\nConnect a camera and open the book again, or go back to the menu.";
        }
    }
}
