namespace Trailbook.Startup;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Use this content server instead of starting the embedded one.</summary>
    public Uri? ContentServer { get; init; }

    /// <summary>An author's content folder to check, build and serve from the embedded server instead of the sample content.</summary>
    public string? Content { get; init; }

    public string? DataDir { get; init; }

    public bool Offline { get; init; }

    public bool DebugLog { get; init; }

    public string? Script { get; init; }

    public string? Screenshots { get; init; }

    /// <summary>"virtual" (default), "webcam", "webcam:N" or "file:PATH".</summary>
    public string Camera { get; init; } = "virtual";

    /// <summary>Recording device: "system" (default), a sound-card device's name, tone[:Hz], wav:PATH, silence or denied.</summary>
    public string Microphone { get; init; } = "system";

    /// <summary>Open this scene instead of the first of the build.</summary>
    public string? Scene { get; init; }

    /// <summary>Print frame time, memory and tracking time once a second.</summary>
    public bool Stats { get; init; }

    /// <summary>Write the app's sound to this WAV file instead of playing it.</summary>
    public string? RecordSound { get; init; }
}
