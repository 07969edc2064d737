/*
 * Holds a named set of transform curves and builds it from JSON. Parsing reads the name, the
 * optional wrap mode and each curve's keys, then passes them to the constructor, which works out
 * the length. Posing an object is left to ClipBlender, called with this clip alone at full weight.
 */
using System.Numerics;
using System.Text.Json;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Animation;

/// <summary>
/// Keyframed transform curves under a name. Content files read
/// { "name": "ExplodeTower", "wrap": "Once", "curves": [ { "path": "Top", "property": "LocalPosition", "keys": [[0, 0,1,0], [1, 0,2,0]] } ] }.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationCurve3> curves, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        Curves = curves;
        WrapMode = wrapMode;
        // The longest curve sets the length; Max would throw on an empty list, hence the 0.
        Length = curves.Count == 0 ? 0 : curves.Max(c => c.Length);
    }

    public string Name { get; }

    public IReadOnlyList<AnimationCurve3> Curves { get; }

    public WrapMode WrapMode { get; }

    public float Length { get; }

    /// <summary>Puts the animated object's transforms where the clip has them at a local time.</summary>
    public void Sample(Transform root, float time) => ClipBlender.Apply(root, [(this, time, 1f)]);

    public static AnimationClip Parse(string json, string origin)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // This exception isn't in the filter below, so it leaves without the origin in its
            // message.
            var name = root.GetProperty("name").GetString() ?? throw new InvalidDataException("a clip needs a name");
            var wrap = root.TryGetProperty("wrap", out var w) ? Enum.Parse<WrapMode>(w.GetString() ?? "Once") : WrapMode.Once;
            var curves = new List<AnimationCurve3>();
            foreach (var c in root.GetProperty("curves").EnumerateArray())
            {
                // Each key is a time and then x, y, z: [1, 0,2,0] means (0, 2, 0) at time 1. A
                // shorter array throws and is reported as invalid.
                var keys = c.GetProperty("keys").EnumerateArray()
                    .Select(k => (k[0].GetSingle(), new Vector3(k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle())))
                    .ToList();
                // A missing path becomes an empty string, but a missing or unknown property
                // rejects the clip.
                curves.Add(new AnimationCurve3(
                    c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "",
                    Enum.Parse<AnimatedProperty>(c.GetProperty("property").GetString() ?? ""),
                    keys));
            }
            return new AnimationClip(name, curves, wrap);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // Gives callers one exception type for malformed content and names the source it came
            // from.
            throw new InvalidDataException($"{origin} is not a valid animation clip: {e.Message}", e);
        }
    }
}
