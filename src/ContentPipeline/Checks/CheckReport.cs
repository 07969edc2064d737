/*
 * Carries the findings of one content check and derives its counts, lines and summary from them at
 * each call; only errors set HasErrors.
 */
namespace Trailbook.ContentPipeline.Checks;

public sealed record CheckReport(string ContentDir, IReadOnlyList<Finding> Findings)
{
    public bool HasErrors => Findings.Any(f => f.Severity == Severity.Error);

    public int Count(Severity severity) => Findings.Count(f => f.Severity == severity);

    public IEnumerable<string> Lines => Findings.Select(f => f.Format(ContentDir));

    public string Summary => $"{Count(Severity.Error)} error(s), {Count(Severity.Warning)} warning(s)";
}
