using System.Globalization;
using System.Text.RegularExpressions;

namespace Trailbook.Bench.App;

/// <summary>
/// How long the real app's first frame takes (the menu's scene opened and drawn), as the app reports it: the median
/// of a few starts, each a fresh process with a fresh data folder.
/// </summary>
public sealed partial class FirstFrame : ILongFigure
{
    public string Name => "first_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var starts = Enumerable.Range(0, Bench.Measure.Quick ? 1 : 5).Select(_ => OneStart()).Order().ToList();
        return starts[starts.Count / 2];
    }

    private static double OneStart()
    {
        using var app = new AppSession();
        var line = app.WaitForLine("the first frame took");
        return double.Parse(Took().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"the first frame took (\d+) ms")]
    private static partial Regex Took();
}
