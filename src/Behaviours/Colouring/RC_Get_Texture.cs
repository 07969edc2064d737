using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring;

/// <summary>
/// Puts the render-texture camera's picture of the colouring region on this model (every renderer of its
/// object and of the objects below, so a model of several parts wears it whole), and holds the
/// colours while frozen by stopping that camera. A rebuilt render texture is taken up as well.
/// The model takes the texture in the frame its camera first renders the page into it, before the model is
/// drawn (render-texture cameras draw first), so it never shows an empty picture; a model shown before the
/// capture is ready (its page found at once) has the texture made and the region set up on the spot.
/// The camera also rests while its capture mesh is hidden (the page not found), so the model keeps
/// the last colours seen instead of an empty picture, and between camera images: it renders only
/// when the region shows a new image or new texture coordinates, at most once per camera frame.
/// </summary>
public sealed class RC_Get_Texture : Behaviour
{
    public Camera? RenderCamera;
    public bool FreezeEnable;
    public bool inBounds;

    private bool _warned;
    private bool _worn;
    private (RegionPicture Picture, Texture Target)? _rendered;

    public void FreezeTexture() => FreezeEnable = true;

    public void UnfreezeTexture() => FreezeEnable = false;

    public void EnableColouring() => inBounds = true;

    /// <summary>What the model wears now, for checks and tools.</summary>
    public Texture? ShownTexture => Renderers().FirstOrDefault()?.SharedMaterial?.GetTexture(Material.MainTextureProperty);

    protected override void LateUpdate()
    {
        if (RenderCamera is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{Name}: RC_Get_Texture.RenderCamera is not set in the scene");
            }
            return;
        }
        if (!_worn && !inBounds && Renderers().Any(r => r.IsActiveAndEnabled))
        {
            PrepareFirstCapture(RenderCamera);
        }
        // A freeze holds the colours taken; before the first capture there are none, and the model would show white.
        if ((FreezeEnable && (_worn || inBounds)) || RenderCamera.targetTexture is not { } target || !CaptureShown(RenderCamera))
        {
            RenderCamera.Enabled = false;
            _rendered = null;
            return;
        }
        var capture = Capture(RenderCamera);
        var now = capture is not null ? (capture.Picture, target) : ((RegionPicture, Texture)?)null;
        RenderCamera.Enabled = now is null || now != _rendered;
        _rendered = now;
        // A region not yet set up renders only the camera's white background.
        if (RenderCamera.Enabled && capture is not { IsInitialized: false })
        {
            Wear(target);
        }
    }

    /// <summary>Makes the texture and sets up the region now rather than after their start-up waits.</summary>
    private static void PrepareFirstCapture(Camera camera)
    {
        camera.GetComponent<RenderTextureCamera>()?.MakeRenderTexture();
        if (Capture(camera) is { IsActiveAndEnabled: true } capture)
        {
            capture.InitializeNow();
        }
    }

    private void Wear(Texture target)
    {
        if (inBounds)
        {
            return;
        }
        _worn = true;
        foreach (var renderer in Renderers().Where(r => !ReferenceEquals(r.SharedMaterial?.GetTexture(Material.MainTextureProperty), target)))
        {
            renderer.Material.SetTexture(Material.MainTextureProperty, target);
        }
    }

    private IEnumerable<Renderer> Renderers() => SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);

    private static bool CaptureShown(Camera camera) => camera.Transform.Parent?.SceneObject.GetComponent<Renderer>() is not { } capture || capture.IsActiveAndEnabled;

    private static RegionCapture? Capture(Camera camera) => camera.Transform.Parent?.SceneObject.GetComponent<RegionCapture>();
}
