/*
 * Parses the embedded .glsl resources on the first Find and answers later lookups from the same
 * dictionary. Load gathers every source before parsing any, so a "#usepass" line can name a shader
 * whatever the resource order. One malformed source fails the whole load, and the Lazy rethrows
 * that exception on each later Find.
 */
using System.Reflection;

namespace Trailbook.Engine.Rendering;

/// <summary>The shaders shipped as content and built into the engine, read once on first use.</summary>
internal static class ShaderLibrary
{
    private const string Prefix = "shaders/";
    private static readonly Lazy<IReadOnlyDictionary<string, Shader>> Shaders = new(Load);

    public static Shader? Find(string name) => Shaders.Value.TryGetValue(name, out var shader) ? shader : null;

    private static IReadOnlyDictionary<string, Shader> Load()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (resource.StartsWith(Prefix, StringComparison.Ordinal) && resource.EndsWith(".glsl", StringComparison.Ordinal))
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
                // For example, "shaders/Unlit\Texture.glsl" gets the key "Unlit/Texture".
                sources[resource[Prefix.Length..^".glsl".Length].Replace('\\', '/')] = reader.ReadToEnd();
            }
        }
        var shaders = new Dictionary<string, Shader>(StringComparer.Ordinal);
        var parsing = new HashSet<string>(StringComparer.Ordinal);
        Shader? Resolve(string name)
        {
            if (shaders.TryGetValue(name, out var done) || !sources.TryGetValue(name, out var source))
            {
                return done;
            }
            // Names stay in this set after parsing, but finished ones have already returned above,
            // so a repeat here means a "#usepass" cycle.
            if (!parsing.Add(name))
            {
                throw new FormatException($"shader {name} uses its own passes");
            }
            return shaders[name] = Shader.Parse(name, source, Resolve);
        }
        foreach (var name in sources.Keys)
        {
            Resolve(name);
        }
        return shaders;
    }
}
