/*
 * Stores a flag as a random mask and the flag XORed with it; comparison, hashing and text go
 * through Value, because equal flags can hold different bytes.
 */
using System.Security.Cryptography;

namespace Trailbook.Engine.Storage;

/// <summary>A bool held masked in memory.</summary>
public readonly struct ObscuredBool : IEquatable<ObscuredBool>
{
    private readonly byte _masked;
    private readonly byte _mask;

    public ObscuredBool(bool value)
    {
        // The upper bound is exclusive, so masks run from 1 to 255.
        _mask = (byte)RandomNumberGenerator.GetInt32(1, 256);
        _masked = (byte)((value ? 1 : 0) ^ _mask);
    }

    /// <summary>
    /// With mask 7, true is stored as 6, and 6 ^ 7 gives 1.
    /// </summary>
    public bool Value => (_masked ^ _mask) == 1;

    public static implicit operator bool(ObscuredBool value) => value.Value;

    public static implicit operator ObscuredBool(bool value) => new(value);

    public bool Equals(ObscuredBool other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ObscuredBool other && Equals(other);

    public override int GetHashCode() => Value ? 1 : 0;

    public static bool operator ==(ObscuredBool left, ObscuredBool right) => left.Equals(right);

    public static bool operator !=(ObscuredBool left, ObscuredBool right) => !left.Equals(right);

    public override string ToString() => Value ? "True" : "False";
}
