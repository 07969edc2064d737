/*
 * Calls the bench runner's Program.Run in-process with a small catalogue of fixed figures and
 * checks the exit code and the text it writes. "--figure" must pick one figure by its exact name,
 * while "--quick" takes each one its prefix starts. Two further tests build catalogues directly,
 * to check that names are unique.
 */
namespace Trailbook.Bench.Tests;

public class RunnerTests
{
    /// <summary>Two figures of which one's name starts the other's, as the colouring figures are named.</summary>
    private static FigureCatalogue Colouring() => new(
    [
        new Fixed("colouring_texel_error", "levels", 2),
        new Fixed("colouring_texel_error_p95", "levels", 9),
        new Fixed("video_upload_ms", "ms", 0.5),
    ]);

    /// <summary>
    /// "colouring_texel" starts two names but equals neither, so it is refused; the capital C shows
    /// that case counts.
    /// </summary>
    [Theory]
    [InlineData("colouring_texel_error", 0, "colouring_texel_error: 2 levels")]
    [InlineData("colouring_texel_error_p95", 0, "colouring_texel_error_p95: 9 levels")]
    [InlineData("colouring_texel", 1, "no figure is named 'colouring_texel'")]
    [InlineData("Colouring_texel_error", 1, "no figure is named 'Colouring_texel_error'")]
    public void A_child_measures_the_figure_of_exactly_its_name(string name, int exitCode, string line)
    {
        var (code, output, error) = Run("--figure", name);

        Assert.Equal(exitCode, code);
        // A measured value is expected on the output and a refusal on the error writer.
        Assert.Equal(line, (exitCode == 0 ? output : error).Trim());
    }

    /// <summary>
    /// A full name is still a prefix here, so "colouring_texel_error" also takes its p95 figure,
    /// and the empty prefix takes all three.
    /// </summary>
    [Theory]
    [InlineData("colouring_", "colouring_texel_error colouring_texel_error_p95")]
    [InlineData("colouring_texel_error", "colouring_texel_error colouring_texel_error_p95")]
    [InlineData("", "colouring_texel_error colouring_texel_error_p95 video_upload_ms")]
    public void A_run_takes_every_figure_its_prefix_starts(string prefix, string names)
    {
        var (code, output, _) = Run("--quick", prefix);

        Assert.Equal(0, code);
        // Each line is cut at its first colon, leaving the name; a line without one would make the
        // slice throw.
        Assert.Equal(names, string.Join(' ', output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(':')])));
    }

    [Fact]
    public void A_prefix_no_figure_starts_is_refused()
    {
        var (code, _, error) = Run("--quick", "audio_");

        Assert.Equal(1, code);
        Assert.Contains("no figure starts with 'audio_'", error);
    }

    [Fact]
    public void Two_figures_of_one_name_are_refused_by_name()
    {
        // The refusal comes from building the catalogue, before anything is measured.
        var e = Assert.Throws<InvalidOperationException>(() => new FigureCatalogue([new Fixed("ar_rss_mb", "MB", 1), new Fixed("ar_rss_mb", "MB", 2)]));

        Assert.Contains("'ar_rss_mb'", e.Message);
    }

    [Fact]
    public void Every_figure_of_the_runner_has_a_name_of_its_own()
    {
        var catalogue = FigureCatalogue.OfRunner();

        Assert.Contains(catalogue.All, f => f.Name == "colouring_texel_error");
        // Looking a figure up by name must give back the same instance, which a second figure of
        // that name would break.
        Assert.All(catalogue.All, f => Assert.Same(f, catalogue.Named(f.Name)));
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, Colouring(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A figure measured once (a long figure is not repeated), so a child run prints its value at once.</summary>
    private sealed class Fixed(string name, string unit, double value) : ILongFigure
    {
        public string Name => name;

        public string Unit => unit;

        public double Measure() => value;
    }
}
