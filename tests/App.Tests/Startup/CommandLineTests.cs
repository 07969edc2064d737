/*
 * Checks how CommandLine.Parse turns arguments into AppOptions or a reason not to start. A null
 * result means the app should end with the returned code: 0 after help, which goes to the output
 * writer, and 2 after a bad option, which is explained on the error writer.
 */
using Trailbook.Startup;

namespace Trailbook.Tests.Startup;

public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_and_the_scenes_the_app_can_open()
    {
        var output = new StringWriter();
        Assert.Null(CommandLine.Parse(["--help"], output, new StringWriter(), out var code));
        Assert.Equal(0, code);
        foreach (var word in new[] { "--content-server", "--data-dir", "--offline", "--debug-log", "--script", "--screenshots", "--camera", "--stats", "Menu0", "Demo", "ostrel_welcome" })
        {
            Assert.Contains(word, output.ToString(), StringComparison.Ordinal);
        }
        // The help text is limited to scenes the app can open, so this name must stay out of it.
        Assert.DoesNotContain("ostrel_tower", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        // --offline, --debug-log and --stats take no value; each is followed directly by the next
        // option or the end.
        var options = CommandLine.Parse(
            ["--content-server", "http://127.0.0.1:5000/", "--data-dir", "/tmp/d", "--offline", "--debug-log", "--script", "s.txt", "--screenshots", "shots", "--camera", "webcam:1", "--stats"],
            new StringWriter(), new StringWriter(), out var code)!;
        Assert.Equal(0, code);
        // Compared as a whole, so one option misread or dropped fails the test.
        Assert.Equal(new AppOptions
        {
            ContentServer = new Uri("http://127.0.0.1:5000/"), DataDir = "/tmp/d", Offline = true, DebugLog = true,
            Script = "s.txt", Screenshots = "shots", Camera = "webcam:1", Stats = true,
        }, options);
    }

    /// <summary>
    /// Covers a scheme that is refused, an unknown camera kind, a negative webcam number and an
    /// unknown option.
    /// </summary>
    [Theory]
    [InlineData("--content-server", "ftp://x/")]
    [InlineData("--camera", "phone")]
    [InlineData("--camera", "webcam:-1")]
    [InlineData("--bogus", "1")]
    public void Bad_options_end_with_code_2_and_a_message(string option, string value)
    {
        var error = new StringWriter();
        Assert.Null(CommandLine.Parse([option, value], new StringWriter(), error, out var code));
        Assert.Equal(2, code);
        Assert.NotEmpty(error.ToString());
    }
}
