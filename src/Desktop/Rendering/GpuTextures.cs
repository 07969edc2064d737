/*
 * Turns an engine texture into a GL texture id that is ready to sample. IdOf picks the source: the
 * shared white pixel, a framebuffer's colour texture from GpuRenderTargets, or an uploaded copy
 * kept in a dictionary with the version and size it was made from. Purge drops copies of disposed
 * textures, and Dispose frees the remaining copies and the white pixel, but not the render
 * targets, which belong to GpuRenderTargets.
 */
using Raylib_cs;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// GPU copies of textures, uploaded again only when a texture's version changes; render textures
/// map to their render target's colour texture. Disposed textures are freed at the end of a frame.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Engine.Rendering.Texture2D, Entry> _entries = new();
    private readonly GpuRenderTargets _targets;
    private readonly Log _log;
    /// <summary>
    /// Types already warned about, so that a texture drawn every frame logs one line per type and
    /// not one per draw.
    /// </summary>
    private readonly HashSet<Type> _unknown = new();
    /// <summary>
    /// Zero until White first needs it.
    /// </summary>
    private uint _white;

    public GpuTextures(GpuRenderTargets targets, Log log)
    {
        _targets = targets;
        _log = log;
    }

    /// <summary>The GL texture to sample for a texture; a white pixel for none.</summary>
    public uint IdOf(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return White();
            case { IsDisposed: true }:
                return White();
            case RenderTexture target:
                return Wrapped(_targets.Get(target).Texture.Id, target.WrapMode);
            case Engine.Rendering.Texture2D pixels:
                return Upload(pixels);
            default:
                if (_unknown.Add(texture.GetType()))
                {
                    _log.Warning($"textures of type {texture.GetType().Name} cannot be drawn; shown as white");
                }
                return White();
        }
    }

    /// <summary>
    /// Until this runs, a disposed texture's copy stays in GPU memory, though IdOf already answers
    /// white for it.
    /// </summary>
    public void Purge()
    {
        foreach (var (texture, entry) in _entries.Where(e => e.Key.IsDisposed).ToList())
        {
            Rlgl.UnloadTexture(entry.Id);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rlgl.UnloadTexture(entry.Id);
        }
        _entries.Clear();
        if (_white != 0)
        {
            Rlgl.UnloadTexture(_white);
            _white = 0;
        }
    }

    /// <summary>
    /// Has three outcomes. With version 3 stored and version 3 asked, the copy is reused; at
    /// version 4 with the same size, the pixels are rewritten under the same id; at version 4 with
    /// another size, the old id is freed and a new one loaded.
    /// </summary>
    private uint Upload(Engine.Rendering.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return Wrapped(entry.Id, texture.WrapMode);
        }
        fixed (Color32* pixels = texture.PixelData)
        {
            // A failed lookup leaves entry at its default, so Id 0 means no copy exists yet.
            if (entry.Id != 0 && entry.Width == texture.Width && entry.Height == texture.Height)
            {
                Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                if (entry.Id != 0)
                {
                    Rlgl.UnloadTexture(entry.Id);
                }
                entry.Id = Load(pixels, texture.Width, texture.Height);
            }
        }
        // The entry is a struct, so a new Id reaches the dictionary only through this write.
        _entries[texture] = entry with { Version = texture.Version, Width = texture.Width, Height = texture.Height };
        return Wrapped(entry.Id, texture.WrapMode);
    }

    /// <summary>Sets the GL wrap parameters each time: texture ids are reused once freed, and two calls cost next to nothing.</summary>
    private static uint Wrapped(uint id, TextureWrapMode mode)
    {
        var gl = mode == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, gl);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, gl);
        return id;
    }

    private uint White()
    {
        if (_white == 0)
        {
            var pixel = new Color32(255, 255, 255);
            _white = Load(&pixel, 1, 1);
        }
        return _white;
    }

    /// <summary>
    /// The single mip level goes with a minifying filter that reads no mipmaps.
    /// </summary>
    private static uint Load(Color32* pixels, int width, int height)
    {
        var id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return id;
    }

    private record struct Entry(uint Id, int Version, int Width, int Height);
}
