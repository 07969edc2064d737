using Trailbook.Colouring.Extraction;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring;

/// <summary>
/// Puts the last extracted page texture on every renderer below this object (inactive ones too),
/// except those named "exceptionpoly", which keep their own; a newer texture replaces the older one
/// on the next frame.
/// </summary>
public sealed class ApplyARTextureToChildren : Behaviour
{
    public const string ExceptionName = "exceptionpoly";

    private Texture? capturedTexture;
    private int _appliedVersion = -1;

    protected override void Update()
    {
        if (TextureGrabber.instance?.extractedTexture is not { } texture)
        {
            return;
        }
        var changed = !ReferenceEquals(texture, capturedTexture) || texture.Version != _appliedVersion;
        capturedTexture = texture;
        _appliedVersion = texture.Version;
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (changed)
            {
                Log.Info("Applying texture to: " + renderer.Name);
            }
            if (renderer.Name != ExceptionName)
            {
                renderer.Material.MainTexture = capturedTexture;
            }
        }
    }
}
