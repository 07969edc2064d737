using System.Text.Json;

namespace Trailbook.Engine.Bundles;

/// <summary>Reads and writes the bundle formats' JSON files; a file that is not valid JSON is reported as damaged data.</summary>
internal static class ManifestJson
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <exception cref="InvalidDataException">not valid JSON, or empty</exception>
    public static T Read<T>(ReadOnlySpan<byte> json, string what) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException($"{what} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{what} is not valid JSON ({e.Message})", e);
        }
    }
}
