/*
 * Runs the TargetBuilder tool as a separate process and judges it by its exit code, its error text
 * and the files it leaves behind. Covered are a successful build, refused arguments and the
 * writing of sample pages.
 */
using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.TestSupport;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Tools;

/// <summary>The builder tool run as it is from the command line, on files in a temp folder.</summary>
public sealed class TargetBuilderToolTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-builder-").FullName;

    [Fact]
    public async Task Builds_a_pair_that_loads()
    {
        var first = Path.Combine(_folder, "first.png");
        var second = Path.Combine(_folder, "second page.png");
        using (var a = PatternPage.Create(61))
        using (var b = PatternPage.Create(62, 600, 600))
        {
            Cv2.ImWrite(first, a);
            Cv2.ImWrite(second, b);
        }
        var output = Path.Combine(_folder, "out");

        // Each target argument reads image=name:width in metres; the second path contains a space,
        // so arguments must reach the tool unsplit.
        var (code, _, error) = await ToolProcess.RunAsync("TargetBuilder", "--out", output, "--name", "book", $"{first}=cover:0.21", $"{second}=square:0.15");

        Assert.True(code == 0, error);
        using var database = TargetDatabase.Load(Path.Combine(output, "book.xml"));
        Assert.Equal(new[] { ("cover", 0.21f), ("square", 0.15f) }, database.Targets.Select(t => (t.Name, t.WidthMetres)));
        // The second page is 600 by 600 pixels, so its height equals its width of 0.15.
        Assert.Equal(0.15f, database.Targets[1].HeightMetres, 5);
        Assert.All(database.Targets, t => Assert.True(t.Keypoints.Length > 100));
    }

    [Theory]
    [InlineData("missing.png=page:0.21", "not found")]
    [InlineData("page.png", "is not <image>=<targetName>:<widthMetres>")]
    [InlineData("page.png=page:wide", "not a positive number")]
    public async Task Bad_target_gives_its_reason(string target, string reason)
    {
        // No image is created here, so the last two rows also require the argument to be parsed
        // before its file is looked for.
        var (code, _, error) = await ToolProcess.RunAsync("TargetBuilder", "--out", _folder, "--name", "book", target);

        Assert.Equal(1, code);
        Assert.Contains(reason, error);
        // A refused target must not leave a DAT behind.
        Assert.False(File.Exists(Path.Combine(_folder, "book.dat")));
    }

    [Fact]
    public async Task Database_name_cannot_leave_the_output_folder()
    {
        var (code, _, error) = await ToolProcess.RunAsync("TargetBuilder", "--out", _folder, "--name", "../book", "page.png=page:0.21");

        // A bad database name exits with 2, whereas a bad target exits with 1. The image does not
        // exist here either, so the name has to be checked first.
        Assert.Equal(2, code);
        Assert.Contains("plain file name", error);
    }

    [Fact]
    public async Task Writes_the_sample_pages()
    {
        var (code, _, error) = await ToolProcess.RunAsync("TargetBuilder", "--sample-pages", _folder);

        // Passing the error text as the message shows the tool's own explanation when the exit
        // code is wrong.
        Assert.True(code == 0, error);
        foreach (var page in new[] { "tower_model", "tower_explode", "tower_sound", "tower_float" })
        {
            using var image = Cv2.ImRead(Path.Combine(_folder, page + ".png"));
            // ImRead returns an empty image for a missing file, so the size check also catches a
            // page that was not written.
            Assert.Equal((827, 1169), (image.Width, image.Height));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
