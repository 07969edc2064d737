using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;

namespace Trailbook.Colouring;

/// <summary>
/// Puts the render-texture camera's picture of the colouring region on this model (every renderer of its
/// object and of the objects below, so a model of several parts wears it whole), and holds the
/// colours while frozen by stopping that camera. A rebuilt render texture is taken up as well.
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
    private (RegionPicture Picture, Texture Target)? _rendered;

    protected override void Start() => StartRoutine(WaitForTexture());

    public void FreezeTexture() => FreezeEnable = true;

    public void UnfreezeTexture() => FreezeEnable = false;

    public void EnableColouring() => inBounds = true;

    /// <summary>What the model wears now, for checks and tools.</summary>
    public Texture? ShownTexture => Renderers().FirstOrDefault()?.SharedMaterial?.GetTexture(Material.MainTextureProperty);

    private IEnumerator WaitForTexture()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (RenderCamera?.targetTexture is not { } target || inBounds)
            {
                continue;
            }
            foreach (var renderer in Renderers().Where(r => !ReferenceEquals(r.SharedMaterial?.GetTexture(Material.MainTextureProperty), target)))
            {
                renderer.Material.SetTexture(Material.MainTextureProperty, target);
            }
        }
    }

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
        if (FreezeEnable || RenderCamera.targetTexture is not { } target || !CaptureShown(RenderCamera))
        {
            RenderCamera.Enabled = false;
            _rendered = null;
            return;
        }
        var now = Capture(RenderCamera) is { } capture ? (capture.Picture, target) : ((RegionPicture, Texture)?)null;
        RenderCamera.Enabled = now is null || now != _rendered;
        _rendered = now;
    }

    private IEnumerable<Renderer> Renderers() => SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);

    private static bool CaptureShown(Camera camera) => camera.Transform.Parent?.SceneObject.GetComponent<Renderer>() is not { } capture || capture.IsActiveAndEnabled;

    private static RegionCapture? Capture(Camera camera) => camera.Transform.Parent?.SceneObject.GetComponent<RegionCapture>();
}
