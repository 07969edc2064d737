using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// A shader with values for its named properties. Integers are kept as numbers like floats and
/// reach the shader as the type it declares. Values stay when the shader is replaced, so a
/// property the new shader shares keeps its value.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _numbers;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Matrix4x4> _matrices;
    private readonly Dictionary<string, Texture?> _textures;

    public Material(Shader shader)
    {
        Shader = shader;
        _numbers = new Dictionary<string, float>(StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal) { [ColorProperty] = Vector4.One };
        _matrices = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader and values, for one renderer to change alone.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        _numbers = new Dictionary<string, float>(source._numbers, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _matrices = new Dictionary<string, Matrix4x4>(source._matrices, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public string Name { get; set; } = "";

    public Shader Shader { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Whether the current shader declares the property.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _numbers[name] = value;

    public float GetFloat(string name) => _numbers.GetValueOrDefault(name);

    public void SetInt(string name, int value) => _numbers[name] = value;

    public int GetInt(string name) => (int)MathF.Round(_numbers.GetValueOrDefault(name));

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public override string ToString() => $"{Name} ({Shader.Name})";
}
