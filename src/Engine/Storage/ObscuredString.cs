/*
 * Keeps text as UTF-8 bytes XORed with a random mask of equal length, and XORs them again on each
 * read. Comparison, hashing, ToString and the conversion to string all go through Value, so each
 * of them builds the plain text anew.
 */
using System.Security.Cryptography;
using System.Text;

namespace Trailbook.Engine.Storage;

/// <summary>A string held masked in memory; converts to and from a plain string.</summary>
public readonly struct ObscuredString : IEquatable<ObscuredString>
{
    private readonly byte[]? _masked;
    private readonly byte[]? _mask;

    public ObscuredString(string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        _mask = RandomNumberGenerator.GetBytes(plain.Length);
        _masked = new byte[plain.Length];
        for (var i = 0; i < plain.Length; i++)
        {
            _masked[i] = (byte)(plain[i] ^ _mask[i]);
        }
    }

    public string Value
    {
        get
        {
            // A default instance has not run the constructor, so its arrays are null; it reads as
            // an empty string instead of throwing.
            if (_masked is null || _mask is null)
            {
                return "";
            }
            var plain = new byte[_masked.Length];
            for (var i = 0; i < plain.Length; i++)
            {
                plain[i] = (byte)(_masked[i] ^ _mask[i]);
            }
            return Encoding.UTF8.GetString(plain);
        }
    }

    public static implicit operator string(ObscuredString value) => value.Value;

    public static implicit operator ObscuredString(string value) => new(value);

    /// <summary>
    /// Compares unmasked text, since equal strings get different random masks and their stored
    /// bytes cannot be compared.
    /// </summary>
    public bool Equals(ObscuredString other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ObscuredString other && Equals(other);

    /// <summary>
    /// Hashes the same text that Equals compares, so equal values share a hash code.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(ObscuredString left, ObscuredString right) => left.Equals(right);

    public static bool operator !=(ObscuredString left, ObscuredString right) => !left.Equals(right);

    public override string ToString() => Value;
}
