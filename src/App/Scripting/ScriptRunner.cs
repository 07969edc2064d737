using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.Scripting;

/// <summary>
/// Carries out a script over frames, right after input is polled so that its pointer and keys win.
/// A failed command prints why and ends the app with exit code 1; a finished script ends it with 0.
/// </summary>
public sealed class ScriptRunner : IFrameSystem, IMotionSource
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IReadOnlyList<IScriptStep> _steps;
    private readonly ScriptContext _context;
    private readonly TextWriter _output;
    private int _next;
    private IScriptStep? _current;
    private ScriptCommand? _currentCommand;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IReadOnlyList<IScriptCommandSet> sets, ScriptContext context, TextWriter output)
    {
        _commands = commands;
        _context = context;
        _output = output;
        _steps = commands.Select(command => StepFor(command, sets)).ToList();
    }

    /// <summary>Null while running; 0 when the script ended well, 1 when a command failed.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>A script counts its waits in frames, so it keeps them coming until it ends.</summary>
    public bool IsMoving => ExitCode is null;

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Script];

    public void Run(FrameSlot slot, World world)
    {
        if (ExitCode is not null)
        {
            return;
        }
        if (_context.Pointer is { } pointer)
        {
            world.Input.SetMousePosition(pointer);
        }
        try
        {
            while (true)
            {
                if (_current is null)
                {
                    if (_next >= _commands.Count)
                    {
                        Finish(world, 0, "script finished");
                        return;
                    }
                    _currentCommand = _commands[_next];
                    _current = _steps[_next++];
                    _output.WriteLine($"script: {_currentCommand.Text}");
                }
                if (!_current!.Advance(_context))
                {
                    return;
                }
                _current = null;
                if (world.QuitRequested)
                {
                    ExitCode ??= 0;
                    return;
                }
            }
        }
        catch (ScriptFailure failure)
        {
            Finish(world, 1, $"script failed at line {_currentCommand?.Line}: {_currentCommand?.Text}: {failure.Message}");
        }
    }

    private void Finish(World world, int code, string message)
    {
        ExitCode = code;
        _output.WriteLine(message);
        (code == 0 ? (Action<string>)world.Log.Info : world.Log.Error)(message);
        world.Quit();
    }

    /// <summary>Makes every step before the run, so a bad line is refused before anything happens.</summary>
    private static IScriptStep StepFor(ScriptCommand command, IReadOnlyList<IScriptCommandSet> sets)
    {
        try
        {
            return sets.Select(s => s.Create(command)).FirstOrDefault(s => s is not null) ?? throw new ScriptFailure("unknown command");
        }
        catch (ScriptFailure failure)
        {
            throw new ScriptFailure($"line {command.Line}: {command.Text}: {failure.Message}");
        }
    }

    /// <summary>Converts a top-left pixel to the engine's bottom-left screen point.</summary>
    public static Vector2 FromTopLeft(World world, float x, float y) => new(x, world.Screen.Height - y);
}
