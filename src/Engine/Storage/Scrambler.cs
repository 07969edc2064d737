/*
 * Seals bytes into one array laid out as nonce, tag, ciphertext, and opens that same layout again.
 * The key is a SHA-256 hash of a fixed prefix and the passphrase, so Unseal needs an instance made
 * with the passphrase that sealed.
 */
using System.Security.Cryptography;
using System.Text;

namespace Trailbook.Engine.Storage;

/// <summary>Seals bytes with AES-GCM under a key derived from a passphrase; tampering fails the unseal.</summary>
public sealed class Scrambler
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly byte[] _key;

    public Scrambler(string passphrase)
    {
        _key = SHA256.HashData(Encoding.UTF8.GetBytes("trailbook-settings:" + passphrase));
    }

    public byte[] Seal(ReadOnlySpan<byte> plain)
    {
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        // GCM must not reuse a nonce under one key, so each call draws a new one and stores it
        // with the result.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize));
        return sealedBytes;
    }

    public byte[] Unseal(ReadOnlySpan<byte> sealedBytes)
    {
        // Exactly 28 bytes (12 + 16) passes and yields an empty array; fewer would make the length
        // below negative.
        if (sealedBytes.Length < NonceSize + TagSize)
        {
            throw new CryptographicException("sealed value is too short");
        }
        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(sealedBytes[..NonceSize], sealedBytes[(NonceSize + TagSize)..], sealedBytes.Slice(NonceSize, TagSize), plain);
        return plain;
    }
}
