/*
 * Checks the expect-texel script command, which compares one texel of a named model's texture with
 * a colour. Run installs a script with TexelCommands as its only command set, and the tests step
 * the host until the runner has an exit code. Words that make no sense are refused while Run is
 * still setting up, whereas a wrong colour ends the script with exit code 1.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Scripting;

namespace Trailbook.Tests.Scripting;

public sealed class TexelCommandsTests
{
    private static ScriptRunner Run(HeadlessHost host, string script, StringWriter? output = null)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), [new TexelCommands()], new ScriptContext(host.World, host.DataRoot), output ?? new StringWriter());
        host.World.AddSystem(runner);
        return runner;
    }

    [Fact]
    public void A_texel_of_the_model_s_texture_is_read_where_u_and_v_point_and_a_colour_word_is_no_comment()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(4, 2, TextureFormat.RGB24);
        // On a 4 by 2 texture, u 0.9 falls in column 3 (3.6) and v 0.9 in row 1 (1.8), the texel
        // set here. As 0.86 * 255 is about 219 and #dc is 220, the script allows a tolerance of 3.
        // The point 0.1, 0.1 falls in texel 0, 0, which was left black.
        texture.SetPixel(3, 1, new Engine.Core.Color(0.86f, 0.16f, 0.16f));
        var model = host.CreateObject("Garden").AddComponent<MeshRenderer>();
        model.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = texture };

        var runner = Run(host, "expect-texel Garden 0.9 0.9 #dc2828 3 # the top right texel\nexpect-texel Garden 0.1 0.1 #000000 0");

        Assert.True(host.StepUntil(() => runner.ExitCode is not null, 20));
        Assert.Equal(0, runner.ExitCode);
    }

    [Fact]
    public void A_part_named_below_its_model_is_told_from_its_namesake_in_another_model()
    {
        using var host = new HeadlessHost();
        foreach (var (model, red) in new[] { ("Tower", 0f), ("ExplodingTower", 1f) })
        {
            var texture = new Texture2D(1, 1, TextureFormat.RGB24);
            texture.SetPixel(0, 0, new Engine.Core.Color(red, 0, 0));
            var hall = host.CreateObject("Hall", host.CreateObject(model).Transform).AddComponent<MeshRenderer>();
            hall.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = texture };
        }

        // The path must reach the red Hall; the bare name is expected to find the black one under
        // Tower, which is created first.
        var runner = Run(host, "expect-texel ExplodingTower/Hall 0.5 0.5 #ff0000 3 0\nexpect-texel Hall 0.5 0.5 #000000 3 0");

        Assert.True(host.StepUntil(() => runner.ExitCode is not null, 20));
        Assert.Equal(0, runner.ExitCode);
    }

    [Fact]
    public void A_texel_of_another_colour_fails_with_what_it_showed()
    {
        using var host = new HeadlessHost();
        var model = host.CreateObject("Garden").AddComponent<MeshRenderer>();
        // No pixel is set, so the texture reads black, 255 away from white in each channel and far
        // outside the tolerance of 10.
        model.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = new Texture2D(2, 2, TextureFormat.RGB24) };
        var output = new StringWriter();
        var runner = Run(host, "expect-texel Garden 0.5 0.5 #ffffff 10 0", output);

        Assert.True(host.StepUntil(() => runner.ExitCode is not null, 20));
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("showed #000000, not #ffffff within 10", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("expect-texel Garden 0.5 0.5 red 10", "'red' is not a colour written #rrggbb")]
    [InlineData("expect-texel Garden 1.5 0.5 #ffffff 10", "u and v lie in 0..1")]
    public void A_bad_texel_line_is_refused_before_the_run(string line, string message)
    {
        using var host = new HeadlessHost();
        // The host has no Garden at all, so the refusal must come from the words of the line and
        // not from a failed search.
        var error = Assert.Throws<ScriptFailure>(() => Run(host, line));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
