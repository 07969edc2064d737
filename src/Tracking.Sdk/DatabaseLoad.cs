namespace Trailbook.Tracking.Sdk;

/// <summary>How a page database pair loaded off the main thread came out: its pages, or the reason it can't be used.</summary>
public sealed record DatabaseLoad(string XmlPath, IReadOnlyList<ImageTargetInfo> Targets, Exception? Error)
{
    public bool Succeeded => Error is null;
}
