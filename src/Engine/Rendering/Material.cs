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

    /// <summary>Bumped whenever a property takes a different value (setting the same value again keeps it).</summary>
    public int Version { get; private set; }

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

    public void SetColor(string name, Color value) => Set(_vectors, name, value.ToVector4());

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => Set(_numbers, name, value);

    public float GetFloat(string name) => _numbers.GetValueOrDefault(name);

    public void SetInt(string name, int value) => Set(_numbers, name, (float)value);

    public int GetInt(string name) => (int)MathF.Round(_numbers.GetValueOrDefault(name));

    public void SetMatrix(string name, Matrix4x4 value) => Set(_matrices, name, value);

    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => Set(_textures, name, value);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public override string ToString() => $"{Name} ({Shader.Name})";

    /// <summary>Adds what this material shows, textures' pixels included, to a frame's fingerprint.</summary>
    internal void AddTo(Core.FrameFingerprint print)
    {
        print.Add(this);
        print.Add(Shader);
        print.Add(Version);
        foreach (var texture in _textures.Values)
        {
            print.Add(texture?.Version);
        }
    }

    private void Set<T>(Dictionary<string, T> values, string name, T value)
    {
        if (values.TryGetValue(name, out var old) && EqualityComparer<T>.Default.Equals(old, value))
        {
            return;
        }
        values[name] = value;
        Version++;
    }
}
