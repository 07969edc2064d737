/*
 * Parse turns JSON into a dictionary and hands it to the constructor, whose private copy then
 * answers each TryGet.
 */
using System.Text.Json;

namespace Trailbook.Engine.UI;

/// <summary>The app's texts by key for one language, read from a JSON object of key to text.</summary>
public sealed class LocalisationTable
{
    private readonly Dictionary<string, string> _texts;

    public LocalisationTable(IDictionary<string, string>? texts = null, string language = "English")
    {
        // Copied, so later changes to the caller's dictionary do not show here; keys match
        // case-sensitively, and null gives an empty table.
        _texts = new Dictionary<string, string>(texts ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        Language = language;
    }

    public string Language { get; }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    public static LocalisationTable Parse(string json, string language)
    {
        try
        {
            // The JSON literal null deserialises to null and so gives an empty table, not an
            // error.
            return new LocalisationTable(JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? new(), language);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"localisation table for {language} is not a JSON object of texts: {e.Message}", e);
        }
    }
}
