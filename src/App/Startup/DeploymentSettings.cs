/*
 * Loads the settings into a new AppConfig, over which AppRunner then writes the server addresses.
 * An unreadable file and bad JSON both end as InvalidDataException naming the path.
 */
using System.Text.Json;
using Trailbook.Engine.Storage;

namespace Trailbook.Startup;

/// <summary>Reads the deployment settings file: a JSON object of setting names to text values.</summary>
public static class DeploymentSettings
{
    public static AppConfig Read(string path)
    {
        var config = new AppConfig();
        try
        {
            // A file holding just null counts as no settings; a number as a value raises
            // JsonException.
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
            foreach (var (key, value) in values)
            {
                config[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the settings file {path} can't be read: {e.Message}", e);
        }
        return config;
    }
}
