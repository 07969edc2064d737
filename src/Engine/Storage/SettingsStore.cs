using System.Globalization;
using System.Text.Json;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Storage;

/// <summary>
/// The plain key-value store: strings, integers and floats by key, kept in one JSON file that is
/// written atomically on <see cref="Save"/>. A missing integer reads 0 and a missing string "". A damaged file
/// is kept aside as ".bad"; a file this process may not read is left as it is and not saved over.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;

    public SettingsStore(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>True when values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>False when the file could be neither read nor moved aside: this run's values stay in memory.</summary>
    public bool CanSave { get; private set; } = true;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => Put(key, value);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetInt(string key, int value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void SetFloat(string key, float value) => Put(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void Save()
    {
        if (CanSave)
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_values));
        }
        IsDirty = false;
    }

    private void Put(string key, string value)
    {
        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (!File.Exists(_path) && !Directory.Exists(_path))
        {
            return;
        }
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(_path));
            foreach (var (key, value) in values ?? new())
            {
                _values[key] = value;
            }
        }
        catch (Exception e) when (StoreFile.IsUnreadable(e))
        {
            CanSave = false;
            _log.Error($"settings file {_path} cannot be read ({e.Message}); the app starts with empty settings and will not save over it");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            CanSave = StoreFile.MoveAside(_path, $"could not be read ({e.Message})", _log);
        }
    }
}
