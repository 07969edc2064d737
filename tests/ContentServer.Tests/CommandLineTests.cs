/*
 * Runs the server as a real child process, so that exit codes, printed text and lifetime are
 * checked as a parent program sees them. Start launches the server's assembly through the dotnet
 * host with its standard streams redirected. The two tests that serve content use a fresh
 * temporary folder and an upload folder beside it, and end the process before deleting both.
 */
using System.Diagnostics;

namespace Trailbook.ContentServer.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows include a missing folder, a size of 0, an option without its value, and an upload
    /// folder inside the content folder ("./inside" below ".").
    /// </summary>
    [Theory]
    [InlineData("--content", "/no/such/folder")]
    [InlineData("--urls", "http://127.0.0.1:0")]
    [InlineData("--content", ".", "--max-upload-bytes", "lots")]
    [InlineData("--content", ".", "--max-upload-bytes", "0")]
    [InlineData("--content", ".", "--faults", "drop")]
    [InlineData("--content")]
    [InlineData("--content", ".", "--urls", "not a url")]
    [InlineData("--content", ".", "--uploads", "./inside")]
    public async Task Exits_with_2_and_says_why_on_a_bad_command_line(params string[] args)
    {
        using var process = Start(args);
        // Read to the end before waiting for the exit: a child blocked on a full error pipe would
        // never exit.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public async Task Help_lists_every_option_and_exits_with_0()
    {
        using var process = Start("--help");
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(0, process.ExitCode);
        Assert.All(["--content", "--urls", "--uploads", "--max-upload-bytes", "--log-level", "--until-input-closes"], option => Assert.Contains(option, output, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Prints_the_address_it_listens_on_and_serves_the_content_folder()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-cli-").FullName;
        // Port 0 lets the system pick a free port, so the real address is known only from the line
        // the server prints.
        using var process = Start("--content", folder, "--urls", "http://127.0.0.1:0", "--uploads", folder + "-up");
        try
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "hello.xml"), "<hello/>");
            // The server's own log lines may come first; the address line is the one to find.
            string? line;
            // A null line means the output closed before an address came. Each read has 30 seconds
            // of its own, so a silent server fails the test instead of hanging it.
            do
            {
                line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            }
            while (line is not null && !line.StartsWith("Listening on ", StringComparison.Ordinal));
            Assert.NotNull(line);
            Assert.StartsWith("Listening on http://127.0.0.1:", line);
            using var client = new HttpClient();
            Assert.Equal("<hello/>", await client.GetStringAsync(new Uri(line["Listening on ".Length..] + "/hello.xml")));
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
            // The test never creates this folder, and Delete throws if it is absent, so the server
            // must have made it.
            Directory.Delete(folder + "-up", recursive: true);
        }
    }

    [Fact]
    public async Task With_until_input_closes_it_ends_when_its_input_does_and_at_warning_level_the_address_is_its_first_line()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-cli-").FullName;
        using var process = Start("--content", folder, "--urls", "http://127.0.0.1:0", "--uploads", folder + "-up", "--log-level", "Warning", "--until-input-closes");
        try
        {
            // One read without a loop: at this log level nothing may come before the address.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.StartsWith("Listening on http://127.0.0.1:", line);
            // Shows that the server stays up while its input is open, so that the later exit can
            // be put down to the close.
            await Task.Delay(300);
            Assert.False(process.HasExited);

            process.StandardInput.Close();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Still running here only if a check or a wait above failed.
            if (!process.HasExited)
            {
                process.Kill();
            }
            Directory.Delete(folder, recursive: true);
            Directory.Delete(folder + "-up", recursive: true);
        }
    }

    private static Process Start(params string[] args)
    {
        // The dotnet command line sets this variable to its own host, which keeps the child on the
        // same installation; otherwise "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(ContentServerHost).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }
}
