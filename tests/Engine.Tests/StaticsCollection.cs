namespace Trailbook.Engine.Tests;

/// <summary>Tests that touch process-wide statics run one at a time.</summary>
[CollectionDefinition(nameof(StaticsCollection), DisableParallelization = true)]
public sealed class StaticsCollection
{
}
