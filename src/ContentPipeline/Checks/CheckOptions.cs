using Trailbook.Engine.Scenes;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>What the check compares the content with.</summary>
public sealed record CheckOptions
{
    /// <summary>The component types the app binds; without them component types and fields are not checked.</summary>
    public ComponentRegistry? Types { get; init; }

    /// <summary>The app's own content folder, whose assets (such as "ui/home.png") books' scenes may name too.</summary>
    public string? AppContent { get; init; }

    /// <summary>The release published last (a folder with release.json), to find books changed at an unchanged version.</summary>
    public string? Published { get; init; }

    /// <summary>Whether to rate how well each page tracks and compare the pages of each book (the slow part).</summary>
    public bool Pages { get; init; } = true;
}
