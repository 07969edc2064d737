using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// On the mapping quad: tells whether the page lies inside the guide rectangle and faces the camera,
/// and draws the guide over the view when the facade asks for it.
/// </summary>
public sealed class TargetStabilityChecker : Behaviour
{
    public EasyARExtractor? EasyARExtractor;
    public Camera? arViewCamera;
    public Renderer? myRenderer;
    public bool isHorizontal;

    private GuiStyle? textureStyle;

    public void Initialize(Camera viewCamera)
    {
        arViewCamera = viewCamera;
        myRenderer = GetComponent<Renderer>();
    }

    public bool CheckMarkerIn(bool horizontal)
    {
        isHorizontal = horizontal;
        return MeasureFit(horizontal) == PageFit.Fits;
    }

    /// <summary>How the page sits against the guide for its shape; null while the checker is not set up.</summary>
    public PageFit? MeasureFit(bool horizontal)
    {
        if (arViewCamera is null || myRenderer is null || EasyARExtractor is null)
        {
            return null;
        }
        var bounds = myRenderer.Bounds;
        var (min, max) = (bounds.Min, bounds.Max);
        Span<Vector2> points =
        [
            Viewport(min), Viewport(max), Viewport(new Vector3(min.X, min.Y, max.Z)), Viewport(new Vector3(max.X, min.Y, min.Z)),
        ];
        return StabilityRules.Fit(points, horizontal ? EasyARExtractor.horizontalRectangle : EasyARExtractor.verticalRectangle, EasyARExtractor.minimumFill);
    }

    public bool CheckAngle() =>
        arViewCamera is not null && EasyARExtractor is not null
        && StabilityRules.Faces(Transform.Up, arViewCamera.Transform.Forward, EasyARExtractor.maxFacingAngle);

    protected override void OnGUI()
    {
        if (EasyARExtractor is not { debugStability: true } facade)
        {
            return;
        }
        var r = isHorizontal ? facade.horizontalRectangle : facade.verticalRectangle;
        // The guide is in the view camera's viewport; the GUI measures from the screen's top-left.
        var view = arViewCamera?.PixelRect ?? new RectF(0, 0, World.Screen.Width, World.Screen.Height);
        var bottom = view.Y + r.Y * view.Height;
        var height = r.W * view.Height;
        DrawRect(new RectF(view.X + r.X * view.Width, World.Screen.Height - bottom - height, r.Z * view.Width, height), new Color(1, 1, 1, 0.5f), "");
    }

    public void DrawRect(RectF position, Color color, string content)
    {
        var gui = ImmediateGui.Of(World);
        textureStyle ??= new GuiStyle { normal = new GuiStyleState { fill = Color.White } };
        var saved = gui.BackgroundColor;
        gui.BackgroundColor = color;
        gui.Box(position, content, textureStyle);
        gui.BackgroundColor = saved;
    }

    private Vector2 Viewport(Vector3 world)
    {
        var p = arViewCamera!.WorldToViewportPoint(world);
        // A corner behind the camera is nowhere inside the guide.
        return p.Z > 0 ? new Vector2(p.X, p.Y) : new Vector2(float.NaN);
    }
}
