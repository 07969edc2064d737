namespace Trailbook.Tracking.Tests.Fixtures;

/// <summary>Tests that share the generated pages; they run one after another since each keeps every core busy.</summary>
[CollectionDefinition(Name)]
public sealed class PageCollection : ICollectionFixture<PageFixture>
{
    public const string Name = "pages";
}
