/*
 * Lays out condition scores as fixed-width text for a log, one heading and then one row per score
 * in the order given, with numbers in the invariant culture so every machine prints them alike.
 */
using System.Globalization;
using System.Text;

namespace Trailbook.Tracking.TestBed;

/// <summary>The scores as a table for the test log.</summary>
public static class TestBedTable
{
    public static string Format(IEnumerable<ConditionScore> scores)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{"condition",-40} {"frames",6} {"within 5 px",12} {"wrong outlines",15} {"goal",6}");
        foreach (var s in scores)
        {
            // A score with no goal shows a dash instead of a percentage.
            var goal = s.Goal is { } g ? g.ToString("P0", CultureInfo.InvariantCulture) : "-";
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{s.Name,-40} {s.Frames,6} {s.WithinFivePixels.ToString("P0", CultureInfo.InvariantCulture),12} {s.WrongOutlines,15} {goal,6}{(s.MeetsGoal ? "" : "  short")}");
        }
        return text.ToString();
    }
}
