using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Trailbook.ContentServer;

/// <summary>The command line of the standalone server. Faults are deliberately not reachable from here.</summary>
internal static class ServerArguments
{
    public const string Usage =
        "usage: Trailbook.ContentServer --content <folder> [--urls http://127.0.0.1:<port>[;...]] [--uploads <folder>] [--max-upload-bytes <n>]";

    public static bool TryParse(string[] args, [NotNullWhen(true)] out ContentServerOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] is not ("--content" or "--urls" or "--uploads" or "--max-upload-bytes"))
            {
                error = $"unknown argument '{args[i]}'";
                return false;
            }

            if (i + 1 >= args.Length)
            {
                error = $"{args[i]} needs a value";
                return false;
            }

            values[args[i]] = args[i + 1];
        }

        if (!values.TryGetValue("--content", out var content))
        {
            error = "--content is required";
            return false;
        }

        var maxUploadBytes = ContentServerOptions.DefaultMaxUploadBytes;
        if (values.TryGetValue("--max-upload-bytes", out var max)
            && (!long.TryParse(max, NumberStyles.None, CultureInfo.InvariantCulture, out maxUploadBytes) || maxUploadBytes <= 0))
        {
            error = $"--max-upload-bytes takes a positive whole number, not '{max}'";
            return false;
        }

        options = new ContentServerOptions
        {
            ContentFolder = content,
            UploadFolder = values.GetValueOrDefault("--uploads"),
            MaxUploadBytes = maxUploadBytes,
            Urls = values.TryGetValue("--urls", out var urls)
                ? urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                : ContentServerOptions.DefaultUrls,
        };
        error = null;
        return true;
    }
}
