namespace Trailbook.ContentPipeline.Publishing;

/// <summary>What a publish did: the release now served, the one kept as "previous" (null at the first publish), the build.</summary>
public sealed record PublishReport(string PublishRoot, string Release, string? Previous, ContentBuildReport Build);
