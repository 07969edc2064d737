/*
 * Stores an integer as a random mask and the number XORed with it, and compares by Value because
 * equal numbers can hold different fields.
 */
using System.Security.Cryptography;

namespace Trailbook.Engine.Storage;

/// <summary>A 32-bit integer held masked in memory.</summary>
public readonly struct ObscuredInt : IEquatable<ObscuredInt>
{
    private readonly int _masked;
    private readonly int _mask;

    public ObscuredInt(int value)
    {
        // Drawn anew for each constructed value.
        _mask = RandomNumberGenerator.GetInt32(int.MaxValue);
        _masked = value ^ _mask;
    }

    /// <summary>
    /// XOR undoes itself: 9 with mask 5 is stored as 12, and 12 ^ 5 gives 9. A default instance
    /// reads 0.
    /// </summary>
    public int Value => _masked ^ _mask;

    public static implicit operator int(ObscuredInt value) => value.Value;

    public static implicit operator ObscuredInt(int value) => new(value);

    public bool Equals(ObscuredInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ObscuredInt other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(ObscuredInt left, ObscuredInt right) => left.Equals(right);

    public static bool operator !=(ObscuredInt left, ObscuredInt right) => !left.Equals(right);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
