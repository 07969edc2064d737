using System.Globalization;
using System.Numerics;
using Trailbook.Engine.Input;

namespace Trailbook.Scripting;

/// <summary>
/// Pointer gestures: drag &lt;from&gt; &lt;to&gt; [left|right|middle] [alt] moves the pointer with a button held from
/// one place to another over several frames; scroll &lt;amount&gt; turns the wheel where the pointer is. A place is
/// an object's name (in double quotes when it has spaces) or x,y in pixels from the top-left.
/// </summary>
public sealed class PointerCommands : IScriptCommandSet
{
    /// <summary>Frames the pointer takes from the press to the release, so drags pass the UI's drag threshold in steps.</summary>
    public const int DragFrames = 8;

    private readonly IReadOnlyList<IObjectLocator> _locators;
    private readonly ScriptTimeouts _timeouts;

    public PointerCommands(IReadOnlyList<IObjectLocator> locators, ScriptTimeouts? timeouts = null)
    {
        _locators = locators;
        _timeouts = timeouts ?? new ScriptTimeouts();
    }

    public IScriptStep? Create(ScriptCommand command) => command.Name switch
    {
        "drag" => Drag(Words(command.Rest)),
        "scroll" => Scroll((float)command.Number(0)),
        _ => null,
    };

    private IScriptStep Drag(IReadOnlyList<string> words)
    {
        if (words.Count < 2)
        {
            throw new ScriptFailure("drag needs where to start and where to end");
        }
        var button = 0;
        var alt = false;
        foreach (var option in words.Skip(2))
        {
            switch (option)
            {
                case "left":
                    button = 0;
                    break;
                case "right":
                    button = 1;
                    break;
                case "middle":
                    button = 2;
                    break;
                case "alt":
                    alt = true;
                    break;
                default:
                    throw new ScriptFailure($"'{option}' is neither a button (left, right, middle) nor alt");
            }
        }
        Vector2? from = null;
        Vector2? to = null;
        var frame = 0;
        double? deadline = null;
        return new DelegateStep((c, _) =>
        {
            var input = c.World.Input;
            if (from is null || to is null)
            {
                deadline ??= c.World.Time.RealtimeSinceStartup + _timeouts.Click;
                from ??= Place(c, words[0]);
                to ??= Place(c, words[1]);
                if (from is null || to is null)
                {
                    return c.World.Time.RealtimeSinceStartup > deadline
                        ? throw new ScriptFailure($"no active object named '{(from is null ? words[0] : words[1])}' to drag within {_timeouts.Click} s")
                        : false;
                }
            }
            // The pointer gets to the start a frame before the press, as a hand's would, so the jump there is no part of the drag.
            if (frame == 0)
            {
                c.Pointer = from;
                input.SetMousePosition(from.Value);
            }
            else if (frame == 1)
            {
                if (alt)
                {
                    input.PressKey(KeyCode.LeftAlt);
                }
                input.PressMouse(button);
            }
            else if (frame <= DragFrames + 1)
            {
                c.Pointer = Vector2.Lerp(from.Value, to.Value, (frame - 1) / (float)DragFrames);
                input.SetMousePosition(c.Pointer.Value);
            }
            else if (frame == DragFrames + 2)
            {
                input.ReleaseMouse(button);
                if (alt)
                {
                    input.ReleaseKey(KeyCode.LeftAlt);
                }
            }
            return frame++ > DragFrames + 2;
        });
    }

    private static IScriptStep Scroll(float amount) => new DelegateStep((c, frame) =>
    {
        if (frame == 0)
        {
            c.World.Input.Scroll(new Vector2(0, amount));
        }
        return frame > 0;
    });

    private Vector2? Place(ScriptContext context, string place)
    {
        var parts = place.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            return ScriptRunner.FromTopLeft(context.World, x, y);
        }
        return _locators.Select(l => l.TryLocate(context.World, place, out var p) ? p : (Vector2?)null).FirstOrDefault(p => p is not null);
    }

    /// <summary>Splits at spaces, keeping a part in double quotes whole.</summary>
    private static List<string> Words(string text)
    {
        var words = new List<string>();
        var rest = text.Trim();
        while (rest.Length > 0)
        {
            if (rest[0] == '"')
            {
                var end = rest.IndexOf('"', 1);
                if (end < 0)
                {
                    throw new ScriptFailure("a quoted name has no closing quote");
                }
                words.Add(rest[1..end]);
                rest = rest[(end + 1)..].TrimStart();
                continue;
            }
            var space = rest.IndexOf(' ', StringComparison.Ordinal);
            words.Add(space < 0 ? rest : rest[..space]);
            rest = space < 0 ? "" : rest[(space + 1)..].TrimStart();
        }
        return words;
    }
}
