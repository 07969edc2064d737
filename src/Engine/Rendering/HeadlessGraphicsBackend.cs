/*
 * Answers renders and read-backs from plain pixel arrays, one for the screen and one per render
 * texture. Render fills the camera's viewport with its background colour and ReadPixels copies a
 * rectangle out. Both get their array from Image, which creates it on first use, so a read may
 * come before any render. Pixel (x, y) sits at y * width + x, with row 0 at the bottom.
 */
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Keeps images in memory without drawing geometry: a camera's render clears its viewport as the
/// camera asks, so read-backs see which camera drew where and with which background.
/// </summary>
public sealed class HeadlessGraphicsBackend : IGraphicsBackend
{
    private readonly Screen _screen;
    private readonly Dictionary<RenderTexture, Color32[]> _targets = new();
    private Color32[] _screenPixels = [];

    public HeadlessGraphicsBackend(Screen screen)
    {
        _screen = screen;
    }

    public void Render(CameraRenderRequest request)
    {
        var camera = request.Camera;
        // With other clear flags the earlier pixels stay, so a camera layered over another does
        // not wipe its image.
        if (camera.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox))
        {
            return;
        }
        var (pixels, width, height) = Image(request.Target);
        var clear = Color32.FromColor(camera.backgroundColor);
        var v = request.Viewport;
        // Edges round outwards and then clamp to the image: X 10.5 to XMax 20.2 fills columns 10
        // to 20. A viewport wholly to the right gives x0 = x1 = width, a fill of no pixels.
        var x0 = Math.Clamp((int)v.X, 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(v.XMax), 0, width);
        var y0 = Math.Clamp((int)v.Y, 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(v.YMax), 0, height);
        for (var y = y0; y < y1; y++)
        {
            Array.Fill(pixels, clear, y * width + x0, x1 - x0);
        }
    }

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var (pixels, imageWidth, imageHeight) = Image(source);
        var result = new Color32[width * height];
        for (var row = 0; row < height; row++)
        {
            var sy = y + row;
            for (var column = 0; column < width; column++)
            {
                var sx = x + column;
                if (sx >= 0 && sy >= 0 && sx < imageWidth && sy < imageHeight)
                {
                    result[row * width + column] = pixels[sy * imageWidth + sx];
                }
            }
        }
        return result;
    }

    private (Color32[] Pixels, int Width, int Height) Image(RenderTexture? target)
    {
        if (target is null)
        {
            var size = _screen.Width * _screen.Height;
            if (_screenPixels.Length != size)
            {
                _screenPixels = new Color32[size];
            }
            return (_screenPixels, _screen.Width, _screen.Height);
        }
        // Dropping released textures here keeps the dictionary from holding them and their arrays
        // alive. A target that is itself not created loses its entry too and gets a blank array.
        foreach (var gone in _targets.Keys.Where(t => !t.IsCreated()).ToList())
        {
            _targets.Remove(gone);
        }
        if (!_targets.TryGetValue(target, out var pixels))
        {
            pixels = new Color32[target.Width * target.Height];
            _targets[target] = pixels;
        }
        return (pixels, target.Width, target.Height);
    }
}
