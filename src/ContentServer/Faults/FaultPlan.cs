using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Trailbook.ContentServer.Faults;

/// <summary>Per-path faults a running server injects into its responses. Rules can be added, changed and removed
/// while the server runs. Paths are matched exactly (case-sensitive) after repeated slashes are collapsed.</summary>
/// <example><code>
/// var faults = new FaultPlan();
/// faults.For("/data/data.xml").FailFirst(2);
/// faults.For("/data/android_Ostrel.data").DropAfter(64 * 1024);
/// await using var server = await ContentServerHost.StartAsync(new() { ContentFolder = dir, Faults = faults });
/// </code></example>
public sealed class FaultPlan
{
    private readonly ConcurrentDictionary<string, PathFault> _rules = new(StringComparer.Ordinal);

    /// <summary>The rule for a path ("/data/data.xml"), created empty when missing.</summary>
    public PathFault For(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return _rules.GetOrAdd(RequestPath.Collapse(path), static key => new PathFault(key));
    }

    public bool Remove(string path) => _rules.TryRemove(RequestPath.Collapse(path), out _);

    public void Clear() => _rules.Clear();

    internal bool TryGet(string path, [NotNullWhen(true)] out PathFault? fault) => _rules.TryGetValue(path, out fault);
}
