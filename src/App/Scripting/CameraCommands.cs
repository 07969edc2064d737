using System.Numerics;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Scripting;

/// <summary>
/// Commands for the virtual camera: camera move dx dy dz (metres along the device's axes),
/// camera turn yaw pitch roll (degrees), camera look-at page, camera lay-flat page [height],
/// and paint page u v radius colour (page UV from the top-left, radius as a share of the width).
/// </summary>
public sealed class CameraCommands : IScriptCommandSet
{
    private readonly CameraTrackingBackend? _backend;

    public CameraCommands(CameraTrackingBackend? backend)
    {
        _backend = backend;
    }

    public IScriptStep? Create(ScriptCommand command)
    {
        if (command.Name == "paint")
        {
            return Paint(command);
        }
        if (command.Name != "camera")
        {
            return null;
        }
        var verb = command.Argument(0);
        // The verb is argument 0 and is included in the counts: "camera turn 10 5" has three
        // arguments, so roll falls back to 0. The numbers are read inside the actions, so a bad
        // one fails when the step runs, not here.
        return verb switch
        {
            "move" => Do(desk => desk.Device.Move(new Vector3(Number(command, 1), Number(command, 2), Number(command, 3)))),
            "turn" => Do(desk => desk.Device.Turn(Number(command, 1), Number(command, 2), command.Arguments.Count > 3 ? Number(command, 3) : 0)),
            "look-at" => OnPage(command.Argument(1), (desk, page) => desk.LookAt(page)),
            "lay-flat" => OnPage(command.Argument(1), (desk, page) => desk.LayFlatOver(page, command.Arguments.Count > 2 ? Number(command, 2) : 0.3f)),
            _ => throw new ScriptFailure($"no camera command '{verb}': use move, turn, look-at or lay-flat"),
        };
    }

    private IScriptStep Paint(ScriptCommand command)
    {
        var page = command.Argument(0);
        // Read before the step is made, so a bad number or colour fails in Create.
        var (u, v, radius) = (Number(command, 1), Number(command, 2), Number(command, 3));
        var colourText = command.Argument(4);
        if (!PaintColours.TryParse(colourText, out var colour))
        {
            throw new ScriptFailure($"'{colourText}' is not a colour: use {string.Join(", ", PaintColours.Palette.Select(p => p.Name))} or #RRGGBB");
        }
        return OnPage(page, (desk, name) => desk.Paint(name, u, v, radius, colour));
    }

    private IScriptStep OnPage(string name, Action<Tracking.Virtual.VirtualCameraSource, string> act) =>
        Do(desk =>
        {
            if (!desk.PageNames.Contains(name))
            {
                throw new ScriptFailure($"no page named '{name}' on the desk; pages: {string.Join(", ", desk.PageNames)}");
            }
            act(desk, name);
        });

    /// <summary>
    /// A step on the virtual phone, taken once the book's pairs have loaded and the desk is laid out with them (both
    /// happen in the background after a scene opens, and a new layout holds the phone over the book's first page again).
    /// </summary>
    private IScriptStep Do(Action<Tracking.Virtual.VirtualCameraSource> act)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        return new DelegateStep((context, _) =>
        {
            var arriving = context.World.GetService<ArSession>() is { LoadingDatabases: true } || _backend?.DeskLayoutDue == true;
            if (arriving && waited.Elapsed < PagesWait)
            {
                return false;
            }
            if (_backend is null || !_backend.WithVirtualCamera(act))
            {
                throw new ScriptFailure("camera commands need the virtual camera");
            }
            return true;
        });
    }

    private static readonly TimeSpan PagesWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Negative values pass, unlike in BasicCommands, since moves and turns go both ways.
    /// </summary>
    private static float Number(ScriptCommand command, int index) => (float)command.Number(index);
}
