using Raylib_cs;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Compiled programs per shader pass with their uniform locations. A pass that does not compile is
/// reported once and drawn with the stand-in pass (flat magenta) so the fault is visible.
/// </summary>
internal sealed class GpuShaders : IDisposable
{
    private readonly Dictionary<ShaderPass, Program> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private readonly ShaderPass _standIn;

    public GpuShaders(Log log)
    {
        _log = log;
        _standIn = Engine.Rendering.Shader.Find("Unlit/Color")!.Passes[0];
    }

    public Program Get(ShaderPass pass, string shaderName)
    {
        if (_programs.TryGetValue(pass, out var program))
        {
            return program;
        }
        var shader = Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"shader {shaderName} did not compile (see the GL log above); drawing it flat magenta");
            program = ReferenceEquals(pass, _standIn) ? new Program(shader, true) : Get(_standIn, "Unlit/Color") with { StandIn = true };
        }
        else
        {
            program = new Program(shader, false);
        }
        _programs[pass] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values.Where(p => !p.StandIn).Select(p => p.Shader.Id).Distinct())
        {
            Rlgl.UnloadShaderProgram(program);
        }
        _programs.Clear();
    }

    /// <summary>A linked program; <see cref="StandIn"/> marks the magenta replacement of a broken pass.</summary>
    internal sealed record Program(Raylib_cs.Shader Shader, bool StandIn)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public int Location(string uniform)
        {
            if (!_locations.TryGetValue(uniform, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, uniform);
                _locations[uniform] = location;
            }
            return location;
        }
    }
}
