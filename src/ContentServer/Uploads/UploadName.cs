using System.Diagnostics.CodeAnalysis;

namespace Trailbook.ContentServer.Uploads;

/// <summary>
/// Turns a client-chosen file name into one that can only name a WAV file directly inside the upload folder.
/// Characters outside ASCII letters, digits, '.', '_' and '-' become '_'; when any did, a short hash of the
/// name as sent is added, so names that differ only in such characters stay distinct.
/// </summary>
internal static class UploadName
{
    private const int MaxLength = 128;

    public static bool TrySanitise(string? raw, [NotNullWhen(true)] out string? name)
    {
        name = null;
        if (string.IsNullOrEmpty(raw))
        {
            return false;
        }

        var fileName = raw[(raw.LastIndexOfAny(['/', '\\']) + 1)..];
        var safe = string.Create(fileName.Length, fileName, static (chars, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                chars[i] = IsAllowed(source[i]) ? source[i] : '_';
            }
        });
        if (safe.Length > MaxLength || safe.StartsWith('.') || !safe.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        name = fileName.Any(c => !char.IsAscii(c)) ? $"{safe[..^4]}-{ShortHash(fileName)}{safe[^4..]}" : safe;
        return true;
    }

    private static string ShortHash(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..8];

    private static bool IsAllowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-';
}
