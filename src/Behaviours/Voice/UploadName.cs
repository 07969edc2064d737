using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Trailbook.Voice;

/// <summary>
/// Names an upload so that no two visitors, and no two uploads of one visitor, share a name:
/// the visitor's code (letters, digits, '-' and '_' only, at most 40), the UTC time to the
/// second, and six random hex digits, as "code_20260101-120000_a1b2c3.wav".
/// </summary>
public static class UploadName
{
    private const int MaxCodeLength = 40;

    public static string For(string code, DateTime utc)
    {
        var safe = new StringBuilder();
        foreach (var c in code.Trim())
        {
            if (safe.Length == MaxCodeLength)
            {
                break;
            }
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        var stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var suffix = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3));
        return $"{(safe.Length == 0 ? "visitor" : safe.ToString())}_{stamp}_{suffix}.wav";
    }
}
