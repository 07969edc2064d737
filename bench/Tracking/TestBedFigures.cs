using System.Globalization;
using Trailbook.Tracking.TestBed;

namespace Trailbook.Bench.Tracking;

/// <summary>The tracking test bed's table as figures: per condition, the share of frames within 5 px and the wrong outlines.</summary>
public sealed class TestBedFigures : IFigureSet
{
    private static readonly Lazy<TestBedPages> Pages = new(TestBedPages.Load);

    public IEnumerable<IBenchmark> Figures => Conditions.All.SelectMany(c => new IBenchmark[]
    {
        new NamedFigure($"testbed_{Slug(c.Name)}_within_5px", "%", () => 100 * Score(c).WithinFivePixels),
        new NamedFigure($"testbed_{Slug(c.Name)}_wrong_outlines", "outlines", () => Score(c).WrongOutlines),
    });

    private static ConditionScore Score(Condition condition) => ConditionRun.Run(condition, Pages.Value);

    /// <summary>"close-up 2x, page partly in view" -> "close_up_2x_page_partly_in_view".</summary>
    private static string Slug(string name) =>
        string.Join('_', new string(name.ToLower(CultureInfo.InvariantCulture).Select(c => char.IsLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
