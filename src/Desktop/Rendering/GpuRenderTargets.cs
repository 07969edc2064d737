/*
 * Keeps one raylib framebuffer per engine render texture, made by Get and held until Purge finds
 * the texture no longer created or Dispose clears the rest.
 */
using Raylib_cs;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Rendering;

/// <summary>Framebuffers for render textures, made on first use and freed once released or disposed.</summary>
internal sealed class GpuRenderTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();

    public RenderTexture2D Get(RenderTexture texture)
    {
        // Comes before the lookup because Purge frees the target of a texture whose IsCreated is
        // false.
        texture.Create();
        if (_targets.TryGetValue(texture, out var target))
        {
            return target;
        }
        // Width and height are read only here; a stored target is returned as it is.
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets[texture] = target;
        return target;
    }

    public void Purge()
    {
        // ToList copies the matches first, so removing entries does not disturb the enumeration.
        foreach (var (texture, target) in _targets.Where(t => !t.Key.IsCreated()).ToList())
        {
            Raylib.UnloadRenderTexture(target);
            _targets.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }
        _targets.Clear();
    }
}
