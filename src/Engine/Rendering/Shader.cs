using System.Text;
using System.Text.RegularExpressions;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// A named GLSL 330 program of one or more passes, written as content in a ".glsl" file:
/// lines before the first "#pass" are shared by every stage; "#pass cull=back|front|off
/// zwrite=on|off blend=off|alpha" starts a pass, "#vertex" and "#fragment" start its stages, and
/// "#usepass Name" adds the passes of another shader at that point. The uniforms a file declares are its properties, except the ones the renderer supplies.
/// Matrices reach GLSL so that <c>matrix * vector</c> there equals <c>vector * matrix</c> here.
/// </summary>
public sealed partial class Shader
{
    /// <summary>Object to clip space for the camera being drawn (the device projection included).</summary>
    public const string ModelViewProjection = "_ModelViewProjection";

    public const string ObjectToWorld = "_ObjectToWorld";

    /// <summary>Object-space normals to world space.</summary>
    public const string NormalMatrix = "_NormalMatrix";

    /// <summary>World-space direction the main directional light shines along (unit length).</summary>
    public const string LightDirection = "_LightDirection";

    /// <summary>The light's colour times its intensity; black when the scene has no light.</summary>
    public const string LightColor = "_LightColor";

    public const string AmbientColor = "_AmbientColor";

    private static readonly HashSet<string> Supplied = new(StringComparer.Ordinal)
    {
        ModelViewProjection, ObjectToWorld, NormalMatrix, LightDirection, LightColor, AmbientColor,
    };

    private Shader(string name, IReadOnlyList<ShaderPass> passes, IReadOnlyDictionary<string, ShaderPropertyType> properties)
    {
        Name = name;
        Passes = passes;
        Properties = properties;
    }

    public string Name { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public IReadOnlyDictionary<string, ShaderPropertyType> Properties { get; }

    /// <summary>A shader shipped with the engine ("Diffuse", "Unlit/Texture", "Outline", ...), or null.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public bool HasProperty(string name) => Properties.ContainsKey(name);

    /// <summary>Reads a shader file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static Shader Parse(string name, string source) => Parse(name, source, Find);

    /// <summary>Reads a shader file whose "#usepass" lines name shaders that <paramref name="resolve"/> finds.</summary>
    public static Shader Parse(string name, string source, Func<string, Shader?> resolve)
    {
        var used = new List<Shader>();
        var common = new StringBuilder();
        var passes = new List<ShaderPass>();
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder? stage = null;
        var options = "";
        var inPass = false;
        void Close()
        {
            if (inPass)
            {
                passes.Add(MakePass(name, options, common.ToString(), vertex.ToString(), fragment.ToString()));
            }
            vertex.Clear();
            fragment.Clear();
        }
        foreach (var line in source.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#usepass", StringComparison.Ordinal))
            {
                Close();
                inPass = false;
                stage = null;
                var other = trimmed["#usepass".Length..].Trim();
                var shader = resolve(other) ?? throw new FormatException($"shader {name} uses the passes of {other}, which does not exist");
                used.Add(shader);
                passes.AddRange(shader.Passes);
            }
            else if (trimmed.StartsWith("#pass", StringComparison.Ordinal))
            {
                Close();
                inPass = true;
                options = trimmed["#pass".Length..];
                stage = null;
            }
            else if (trimmed == "#vertex" || trimmed == "#fragment")
            {
                if (!inPass)
                {
                    inPass = true;
                    options = "";
                }
                stage = trimmed == "#vertex" ? vertex : fragment;
            }
            else
            {
                (stage ?? common).Append(line).Append('\n');
            }
        }
        Close();
        if (passes.Count == 0)
        {
            throw new FormatException($"shader {name} has no pass");
        }
        var properties = new Dictionary<string, ShaderPropertyType>(StringComparer.Ordinal);
        foreach (var property in used.SelectMany(u => u.Properties))
        {
            properties[property.Key] = property.Value;
        }
        foreach (Match m in UniformPattern().Matches(source))
        {
            var uniform = m.Groups[2].Value;
            if (!Supplied.Contains(uniform))
            {
                properties[uniform] = m.Groups[1].Value switch
                {
                    "float" => ShaderPropertyType.Float,
                    "int" => ShaderPropertyType.Int,
                    "mat4" => ShaderPropertyType.Matrix,
                    "sampler2D" => ShaderPropertyType.Texture,
                    _ => ShaderPropertyType.Vector,
                };
            }
        }
        return new Shader(name, passes, properties);
    }

    public override string ToString() => Name;

    private static ShaderPass MakePass(string name, string options, string common, string vertex, string fragment)
    {
        if (vertex.Trim().Length == 0 || fragment.Trim().Length == 0)
        {
            throw new FormatException($"shader {name}: every pass needs a #vertex and a #fragment stage");
        }
        var cull = CullMode.Back;
        var depthWrite = true;
        var blend = false;
        foreach (var option in options.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (option)
            {
                case "cull=back": cull = CullMode.Back; break;
                case "cull=front": cull = CullMode.Front; break;
                case "cull=off": cull = CullMode.Off; break;
                case "zwrite=on": depthWrite = true; break;
                case "zwrite=off": depthWrite = false; break;
                case "blend=off": blend = false; break;
                case "blend=alpha": blend = true; break;
                default: throw new FormatException($"shader {name}: unknown pass option \"{option}\"");
            }
        }
        const string header = "#version 330\n";
        return new ShaderPass(header + common + vertex, header + common + fragment, cull, depthWrite, blend);
    }

    [GeneratedRegex(@"^\s*uniform\s+(float|int|vec2|vec3|vec4|mat4|sampler2D)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();
}
