using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.AR;

/// <summary>
/// A colouring page: while found, a guidance overlay asks the visitor to bring the whole page into
/// view; once every corner marker projects strictly inside the main camera's view the overlay goes
/// and the model shows. Only a lost status takes the capture back.
/// </summary>
public sealed class ColorTrackabkle : TrackableHandler
{
    public const string CameraObjectName = "Camera";
    public const string HiddenPrefabName = "VandrelPrefab";

    public SceneObject[] corners = [];
    public SceneObject? canvas;
    public Component? textureGrabber;
    public Component? easyARExtractor;

    private SceneObject? arCamera;
    private bool isCaptured;

    protected override void Awake() => arCamera = World.Find(CameraObjectName);

    protected override void Start()
    {
        ReportMissing(canvas, nameof(canvas));
        if (corners.Length == 0)
        {
            Log.Error($"{Name}: {nameof(ColorTrackabkle)} has no corner markers, so its model never shows");
        }
        base.Start();
    }

    public override void OnTrackingFound()
    {
        if (arCamera is not null)
        {
            foreach (var prefab in arCamera.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.Name == HiddenPrefabName).ToList())
            {
                prefab.SetActive(false);
            }
        }
        canvas?.SetActive(true);
    }

    public override void OnTrackingLost()
    {
        isCaptured = false;
        ContentSwitch.Set(SceneObject, false, ContentParts.Renderers | ContentParts.Colliders);
        canvas?.SetActive(false);
        LogLost();
    }

    protected override void Update()
    {
        if (!isCaptured)
        {
            isCaptured = AllCornersInView();
        }
        if (isCaptured)
        {
            canvas?.SetActive(false);
            ContentSwitch.Set(SceneObject, true, ContentParts.Renderers | ContentParts.Colliders);
        }
    }

    private bool AllCornersInView()
    {
        var camera = Camera.Main(World);
        if (camera is null || corners.Length == 0)
        {
            return false;
        }
        foreach (var corner in corners)
        {
            if (corner is null || !StrictlyInside(camera.WorldToViewportPoint(corner.Transform.Position)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Inside the screen's edges and in front of the camera: a point behind it can project inside too.</summary>
    private static bool StrictlyInside(Vector3 viewport) =>
        viewport.X > 0 && viewport.X < 1 && viewport.Y > 0 && viewport.Y < 1 && viewport.Z > 0;
}
