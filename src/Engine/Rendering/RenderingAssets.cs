using System.Text.Json;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Loaders for the rendering assets scene files name: images (PNG, JPEG) as <see cref="Texture2D"/>,
/// or as a <see cref="Sprite"/> of the whole picture (pivot at its centre) where a field takes a sprite
/// (a field of the base type <see cref="Texture"/> takes an image or a render texture),
/// render textures (".rendertexture.json": "width", "height", optional "depth"; every reference to
/// one path is the same texture, so a camera and a material can share it), and material files
/// (".material.json": "shader", "color", "mainTexture", and "floats", "ints", "colors", "textures"
/// objects by property name; texture paths are content paths, images or render textures).
/// </summary>
public static class RenderingAssets
{
    /// <param name="config">its "maxImageSide" caps the pictures decoded, read at each load</param>
    public static void Register(AssetDatabase assets, AppConfig config)
    {
        assets.AddLoader(typeof(Texture2D), (source, path) => LoadTexture(source, path, ImageCodec.MaxSide(config)));
        assets.AddLoader(typeof(Texture), (source, path) => LoadAnyTexture(assets, source, path));
        assets.AddLoader(typeof(Sprite), (source, path) => WholePicture(assets.Load<Texture2D>(source, path)));
        assets.AddLoader(typeof(Material), (source, path) => LoadMaterial(assets, source, path));
        assets.AddLoader(typeof(RenderTexture), (source, path) => LoadRenderTexture(source, path));
    }

    private static RenderTexture LoadRenderTexture(IContentSource source, string path)
    {
        using var stream = source.Open(path);
        using var document = JsonDocument.Parse(stream);
        var root = document.RootElement;
        int Size(string name, int fallback) => root.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : fallback;
        var width = Size("width", 0);
        var height = Size("height", 0);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path}: a render texture needs a positive \"width\" and \"height\"");
        }
        return new RenderTexture(width, height, Size("depth", 24)) { Name = Path.GetFileName(path) };
    }

    private static Sprite WholePicture(Texture2D texture)
    {
        var sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.Name = texture.Name;
        return sprite;
    }

    private static Texture LoadAnyTexture(AssetDatabase assets, IContentSource source, string path) =>
        path.EndsWith(".rendertexture.json", StringComparison.Ordinal) ? assets.Load<RenderTexture>(source, path) : assets.Load<Texture2D>(source, path);

    private static Texture2D LoadTexture(IContentSource source, string path, int maxSide)
    {
        using var stream = source.Open(path);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var data = bytes.ToArray();
        var texture = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(path) };
        return texture.LoadImage(data, maxSide, out var problem) ? texture : throw new InvalidDataException($"{path} is refused: {problem}");
    }

    private static Material LoadMaterial(AssetDatabase assets, IContentSource source, string path)
    {
        using var stream = source.Open(path);
        using var document = JsonDocument.Parse(stream);
        var root = document.RootElement;
        var shaderName = root.TryGetProperty("shader", out var s) ? s.GetString() ?? "" : "Diffuse";
        var shader = Shader.Find(shaderName) ?? throw new InvalidDataException($"{path}: no shader named \"{shaderName}\"");
        var material = new Material(shader) { Name = Path.GetFileNameWithoutExtension(path) };
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "shader":
                    break;
                case "color":
                    material.Color = ColorOf(property.Value, path);
                    break;
                case "mainTexture":
                    material.MainTexture = LoadAnyTexture(assets, source, property.Value.GetString() ?? "");
                    break;
                case "floats":
                    Each(property.Value, (name, v) => material.SetFloat(name, v.GetSingle()));
                    break;
                case "ints":
                    Each(property.Value, (name, v) => material.SetInt(name, v.GetInt32()));
                    break;
                case "colors":
                    Each(property.Value, (name, v) => material.SetColor(name, ColorOf(v, path)));
                    break;
                case "textures":
                    Each(property.Value, (name, v) => material.SetTexture(name, LoadAnyTexture(assets, source, v.GetString() ?? "")));
                    break;
                default:
                    throw new InvalidDataException($"{path}: unknown material key \"{property.Name}\"");
            }
        }
        return material;
    }

    private static void Each(JsonElement values, Action<string, JsonElement> set)
    {
        foreach (var value in values.EnumerateObject())
        {
            set(value.Name, value.Value);
        }
    }

    private static Color ColorOf(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString() ?? "", out var hex))
        {
            return hex;
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            var c = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        throw new InvalidDataException($"{path}: colours are written \"#RRGGBB\" or [r, g, b, a]");
    }
}
