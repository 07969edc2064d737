namespace Trailbook.Tracking.Tests;

/// <summary>Tests that measure the process-wide heap run alone, so other tests' memory does not count as theirs.</summary>
[CollectionDefinition(nameof(HeapCollection), DisableParallelization = true)]
public sealed class HeapCollection
{
}
