using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>
/// Fits its object's camera into the band of the screen between a header and a bottom bar, full
/// width, so that what the camera draws never passes under them. The band is read from the bars'
/// own layout at every frame's updates, so it follows window resizes, screen turns and bars that
/// change size; the AR content's mapping and the cameras come later in the frame, pointer presses
/// (earlier) meet the band of the frame before. Switched off, the camera has the whole screen
/// again; a camera that draws into a texture is left alone.
/// </summary>
public sealed class ViewportBetweenBars : Behaviour
{
    /// <summary>The element along the top of the screen; the view starts under its bottom edge.</summary>
    public SceneObject? header;

    /// <summary>The element along the bottom of the screen; the view ends above its top edge.</summary>
    public SceneObject? bottomBar;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    protected override void OnDisable()
    {
        if (ScreenCamera() is { } camera)
        {
            camera.rect = new RectF(0, 0, 1, 1);
        }
    }

    private void Fit()
    {
        if (ScreenCamera() is { } camera)
        {
            camera.rect = ViewportBand.Between(World.Screen.Width, World.Screen.Height, EdgeOf(header), EdgeOf(bottomBar));
        }
    }

    private Camera? ScreenCamera() => GetComponent<Camera>() is { targetTexture: null } camera ? camera : null;

    private static RectF? EdgeOf(SceneObject? bar) =>
        bar is { ActiveInHierarchy: true } ? bar.GetComponent<RectLayout>()?.ScreenRect : null;
}
