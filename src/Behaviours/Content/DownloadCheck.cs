using System.Security.Cryptography;

namespace Trailbook.Content;

/// <summary>Compares a downloaded file with the size and SHA-256 its catalogue entry names, off the main thread.</summary>
public static class DownloadCheck
{
    public const string MismatchText = "The downloaded files do not match this version of the book. Please try again later.";
    public const string MismatchKey = "DownloadMismatch";

    /// <summary>Null when the file matches (or nothing is named to match), else what differs.</summary>
    public static Task<string?> MismatchAsync(string path, FileCheck? check) => check is null
        ? Task.FromResult<string?>(null)
        : Task.Run(() => Mismatch(path, check));

    private static string? Mismatch(string path, FileCheck check)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan);
            if (stream.Length != check.Size)
            {
                return $"it is {stream.Length} bytes where the catalogue names {check.Size}";
            }
            var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
            return sha == check.Sha256 ? null : $"its SHA-256 is {sha} where the catalogue names {check.Sha256}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be read: " + e.Message;
        }
    }
}
