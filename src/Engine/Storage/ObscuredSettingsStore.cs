using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Storage;

/// <summary>
/// The obscured key-value store: every value is kept sealed in memory and the whole file is sealed
/// on disk, so neither a memory dump nor the file shows a stored value. A missing integer reads 0,
/// a missing string "" and a missing bool false.
/// </summary>
public sealed class ObscuredSettingsStore
{
    private readonly Dictionary<string, byte[]> _sealed = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;
    private readonly Scrambler _scrambler;

    /// <param name="passphrase">The store's key; null uses a random key kept beside the file for this installation.</param>
    public ObscuredSettingsStore(string path, string? passphrase, Log log)
    {
        _path = path;
        _log = log;
        _scrambler = new Scrambler(passphrase ?? InstallationKey(path));
        Load();
    }

    public string FilePath => _path;

    /// <summary>True when values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _sealed.ContainsKey(key);

    public void DeleteKey(string key) => IsDirty |= _sealed.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _sealed.Count > 0;
        _sealed.Clear();
    }

    public string GetString(string key, string fallback = "") => TryRead(key) ?? fallback;

    public void SetString(string key, string value)
    {
        _sealed[key] = _scrambler.Seal(Encoding.UTF8.GetBytes(value));
        IsDirty = true;
    }

    public int GetInt(string key, int fallback = 0) =>
        int.TryParse(TryRead(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public bool GetBool(string key, bool fallback = false) => bool.TryParse(TryRead(key), out var b) ? b : fallback;

    public void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    public void Save()
    {
        var table = _sealed.ToDictionary(p => p.Key, p => Convert.ToBase64String(p.Value), StringComparer.Ordinal);
        AtomicFile.WriteAllBytes(_path, _scrambler.Seal(JsonSerializer.SerializeToUtf8Bytes(table)));
        IsDirty = false;
    }

    private string? TryRead(string key) => _sealed.TryGetValue(key, out var value) ? Encoding.UTF8.GetString(_scrambler.Unseal(value)) : null;

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(_scrambler.Unseal(File.ReadAllBytes(_path))) ?? new();
            foreach (var (key, value) in table)
            {
                _sealed[key] = Convert.FromBase64String(value);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or CryptographicException or FormatException)
        {
            _log.Error($"obscured settings {_path} could not be read ({e.GetType().Name}); starting with empty settings");
        }
    }

    private static string InstallationKey(string storePath)
    {
        var keyPath = storePath + ".key";
        if (File.Exists(keyPath))
        {
            return File.ReadAllText(keyPath).Trim();
        }
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        AtomicFile.WriteAllText(keyPath, key);
        return key;
    }
}
