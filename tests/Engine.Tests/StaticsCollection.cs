namespace Trailbook.Engine.Tests;

/// <summary>Tests that touch process-wide statics, or measure the process-wide heap, run one at a time.</summary>
[CollectionDefinition(nameof(StaticsCollection), DisableParallelization = true)]
public sealed class StaticsCollection
{
}
