using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// The AR screen's guidance line, on its label: that the pages are being made ready while the book's page databases
/// load, what to do while no page is in view, and the line of the page nearest the middle of the picture once one is
/// (neighbours at its edges are found too). A pair that could not be loaded leaves <see cref="pagesMissingText"/> in
/// place of the searching line. When no camera picture can come (no camera, a video file that does not open) it shows
/// <see cref="cameraMissing"/> with the reason, so the visitor is not left looking at an empty screen; the scene keeps
/// its way back to the menu beside it, and the line says the camera could not be opened rather than asking the visitor
/// to point it.
/// </summary>
public sealed class PageHint : Behaviour
{
    public const string NoCameraText = "No camera picture";

    public string searchingText = "Point the camera at a page of the book";
    public string loadingText = "Getting the pages ready...";
    public string pagesMissingText = "Some pages could not be loaded. Download the book again.";
    public string tooManyPagesText = "This book has more pages than this device can use at once.";
    public string cameraFailedText = "The camera could not be opened";
    public string cameraReasonText = "Trailbook could not use a camera: none is connected, or another program is using it.\n\nConnect a camera and open the book again, or go back to the menu.";
    public PageLine[] pages = [];
    public SceneObject? cameraMissing;
    public Label? cameraReason;

    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void Update()
    {
        // Only a page in the picture counts: one followed from memory (extended tracked) is not in view.
        var camera = Camera.Main(World);
        var found = pages
            .Where(p => p.page is { } page && TrackableStatusRules.IsFoundNarrow(page.CurrentStatus))
            .MinBy(p => camera is null ? 0 : OffCentre(camera, p.page!));
        var session = World.GetService<ArSession>();
        var problem = session?.Backend.Problem;
        if (_label is not null)
        {
            _label.text = found?.text ?? (session switch
            {
                _ when problem is not null => cameraFailedText,
                { LoadingDatabases: true } => loadingText,
                { DatabasesOverBudget: true } => tooManyPagesText,
                { DatabaseProblem: not null } => pagesMissingText,
                _ => searchingText,
            });
        }
        if (cameraMissing is not null && cameraMissing.ActiveSelf != problem is not null)
        {
            cameraMissing.SetActive(problem is not null);
        }
        if (cameraReason is not null && problem is not null)
        {
            // The backend's own words (a device index, a file path) are for the log, where the AR session writes them.
            cameraReason.text = cameraReasonText;
        }
    }

    private static float OffCentre(Camera camera, Behaviour page)
    {
        var viewport = camera.WorldToViewportPoint(page.Transform.Position);
        return viewport.Z <= 0 ? float.MaxValue : new System.Numerics.Vector2(viewport.X - 0.5f, viewport.Y - 0.5f).LengthSquared();
    }
}
