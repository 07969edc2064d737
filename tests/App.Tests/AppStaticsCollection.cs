namespace Trailbook.Tests;

/// <summary>Tests that touch the app's process-wide statics run one at a time.</summary>
[CollectionDefinition(nameof(AppStaticsCollection), DisableParallelization = true)]
public sealed class AppStaticsCollection
{
}
