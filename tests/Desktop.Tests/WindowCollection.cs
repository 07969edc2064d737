namespace Trailbook.Desktop.Tests;

/// <summary>Windowed tests share the one window and run one at a time.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
