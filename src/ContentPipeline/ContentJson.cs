/*
 * Gives the build its typed source records. A missing file or a JSON error becomes a
 * ContentBuildException that starts with the path, so callers handle one exception type for both.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trailbook.ContentPipeline;

/// <summary>Reads the source content's JSON files; an unknown key is an error, so a misspelt setting is not silently ignored.</summary>
internal static class ContentJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public static T Read<T>(string path) where T : class
    {
        if (!File.Exists(path))
        {
            throw new ContentBuildException($"{path}: file not found");
        }
        try
        {
            // Deserialize returns null only for the JSON literal null, reported as "empty"; a file
            // of zero bytes raises JsonException and is handled below.
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Options) ?? throw new ContentBuildException($"{path}: empty");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path}: {e.Message}", e);
        }
    }
}
