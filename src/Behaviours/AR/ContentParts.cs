namespace Trailbook.AR;

/// <summary>Which kinds of component a content switch turns on or off.</summary>
[Flags]
public enum ContentParts
{
    AudioSources = 1,
    Renderers = 2,
    Colliders = 4,
    Canvases = 8,

    /// <summary>What a page shows and what the visitor can touch on it.</summary>
    PageContent = Renderers | Colliders | Canvases,
}
