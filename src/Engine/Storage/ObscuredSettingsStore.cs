using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Storage;

/// <summary>
/// The obscured key-value store: every value is kept sealed in memory and the whole file is sealed
/// on disk, so neither a memory dump nor the file shows a stored value. A missing integer reads 0,
/// a missing string "" and a missing bool false. What cannot be used is kept, never overwritten: a damaged
/// store or key file is moved aside as ".bad", a store whose key file is gone is moved aside before a new key
/// is made, and a file this process may not read is left alone while the run keeps its values in memory.
/// </summary>
public sealed class ObscuredSettingsStore
{
    private readonly Dictionary<string, byte[]> _sealed = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;
    private readonly Scrambler _scrambler;
    private const int KeyBytes = 32;

    /// <param name="passphrase">The store's key; null uses a random key kept beside the file for this installation.</param>
    public ObscuredSettingsStore(string path, string? passphrase, Log log)
    {
        _path = path;
        _log = log;
        _scrambler = new Scrambler(passphrase ?? InstallationKey());
        if (CanSave)
        {
            Load();
        }
    }

    public string FilePath => _path;

    /// <summary>True when values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>False when the store or its key could not be read nor moved aside: this run's values stay in memory.</summary>
    public bool CanSave { get; private set; } = true;

    private string KeyPath => _path + ".key";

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
        if (!CanSave)
        {
            IsDirty = false;
            return;
        }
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
        catch (Exception e) when (StoreFile.IsUnreadable(e))
        {
            Unreadable(_path, e);
        }
        catch (Exception e) when (e is JsonException or IOException or CryptographicException or FormatException)
        {
            _sealed.Clear();
            CanSave = StoreFile.MoveAside(_path, $"could not be read ({e.GetType().Name})", _log);
        }
    }

    /// <summary>The installation's key; a new one only once no store sealed with an earlier key is left in place.</summary>
    private string InstallationKey()
    {
        try
        {
            if (File.Exists(KeyPath))
            {
                var key = File.ReadAllText(KeyPath).Trim();
                if (IsKey(key))
                {
                    return key;
                }
                StoreFile.MoveAside(KeyPath, "does not hold a key", _log);
                if (File.Exists(_path) && !StoreFile.MoveAside(_path, "was sealed with a key that is damaged", _log))
                {
                    return SessionKey();
                }
            }
            else if (File.Exists(_path) && !StoreFile.MoveAside(_path, $"cannot be read without its key file {KeyPath}, which is gone", _log))
            {
                return SessionKey();
            }
            var fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(KeyBytes));
            AtomicFile.WriteAllText(KeyPath, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(KeyPath, e);
            return SessionKey();
        }
    }

    private void Unreadable(string path, Exception e)
    {
        CanSave = false;
        _log.Error($"obscured settings: {path} cannot be used ({e.Message}); the app starts with empty settings and will not save over them");
    }

    /// <summary>A key for this run only, when nothing may be written.</summary>
    private string SessionKey()
    {
        CanSave = false;
        return Convert.ToHexString(RandomNumberGenerator.GetBytes(KeyBytes));
    }

    private static bool IsKey(string text) => text.Length == KeyBytes * 2 && text.All(char.IsAsciiHexDigit);
}
