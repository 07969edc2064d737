/*
 * Keeps settings as strings under case-sensitive names; the typed getters parse on each call, so a
 * value set later shows at the next read.
 */
using System.Globalization;

namespace Trailbook.Engine.Storage;

/// <summary>Deployment settings by name (server addresses, keys). Scene files refer to them as "setting:name".</summary>
public sealed class AppConfig
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string this[string key]
    {
        // Throws on a missing key, so callers test Contains first or use Get.
        get => _values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no setting named {key}");
        set => _values[key] = value;
    }

    public bool Contains(string key) => _values.ContainsKey(key);

    public string Get(string key, string fallback) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    /// <summary>
    /// Text that is no valid int counts as missing: "8080" gives 8080, "80x" the fallback.
    /// </summary>
    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public IReadOnlyDictionary<string, string> Values => _values;
}
