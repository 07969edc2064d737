/*
 * Turns one parsed script command into a step that is polled with the script context and a frame
 * number until it returns true. Create picks the builder by command name; most arguments are
 * checked there, so a bad one throws ScriptFailure before its step runs. State that must last
 * between polls, such as an end time or a list of paths, lives in variables captured by the step's
 * lambda, so a step serves for one run only. Clicks and expectations hand their polling and time
 * limits to PressStep and ExpectStep.
 */
using Trailbook.Engine;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Input;
using Trailbook.Engine.UI;

namespace Trailbook.Scripting;

/// <summary>
/// The core commands: wait, frames, click, tap, key, screenshot, expect-text (labels and the
/// immediate-mode GUI's texts), expect-log (a line anywhere in the log so far), expect-scene, quit.
/// </summary>
public sealed class BasicCommands : IScriptCommandSet
{
    /// <summary>
    /// Order matters: Click uses the position from the first locator that finds the name.
    /// </summary>
    private readonly IReadOnlyList<IObjectLocator> _locators;
    private readonly Action<World, string>? _screenshot;
    private readonly ScriptTimeouts _timeouts;

    /// <param name="screenshot">Writes a screenshot of the frame to a path; null where there is no window.</param>
    public BasicCommands(IReadOnlyList<IObjectLocator> locators, Action<World, string>? screenshot, ScriptTimeouts? timeouts = null)
    {
        _locators = locators;
        _screenshot = screenshot;
        _timeouts = timeouts ?? new ScriptTimeouts();
    }

    /// <summary>
    /// Returns null for a name not handled here, rather than throwing. Casting to int drops
    /// fractions, so "frames 2.9" waits as for 2.
    /// </summary>
    public IScriptStep? Create(ScriptCommand command) => command.Name switch
    {
        "wait" => Wait(Number(command, 0)),
        "frames" => Frames((int)Number(command, 0)),
        "click" => Click(command.Rest),
        "tap" => Tap(Number(command, 0), Number(command, 1)),
        "key" => Key(command),
        "screenshot" => Screenshot(command.Argument(0), command.Arguments.Count > 1 ? (int)Number(command, 1) : 1),
        "expect-text" => ExpectText(command.Rest),
        "expect-log" => ExpectLog(command.Rest),
        "expect-scene" => ExpectScene(command.Argument(0)),
        "quit" => new DelegateStep((c, _) =>
        {
            c.World.Quit();
            return true;
        }),
        _ => null,
    };

    private static IScriptStep Wait(double seconds)
    {
        // Set on the first poll, so the wait counts from when the step starts, not from when it
        // was created. The 1e-6 allowance keeps rounding in the elapsed time from costing an extra
        // frame.
        double? end = null;
        return new DelegateStep((c, _) =>
        {
            end ??= c.World.Time.Elapsed + seconds;
            return c.World.Time.Elapsed >= end - 1e-6;
        });
    }

    /// <summary>
    /// Frame numbers start at 0, so a count of 0 finishes on the first poll and 3 on the fourth.
    /// </summary>
    private static IScriptStep Frames(int frames) => new DelegateStep((_, frame) => frame >= frames);

    private IScriptStep Click(string name)
    {
        if (name.Length == 0)
        {
            throw new ScriptFailure("click needs an object name");
        }
        // The cast to a nullable vector makes "not found" null; a plain Vector2 would default to
        // (0, 0), which looks like a real position.
        return new PressStep(
            c => _locators.Select(l => l.TryLocate(c.World, name, out var p) ? p : (System.Numerics.Vector2?)null).FirstOrDefault(p => p is not null),
            _timeouts.Click,
            () => $"no active object named '{name}' to click within {_timeouts.Click} s");
    }

    private static IScriptStep Tap(double x, double y) =>
        new PressStep(c => ScriptRunner.FromTopLeft(c.World, (float)x, (float)y), 0, () => "");

    /// <summary>A key pressed as on the keyboard, held for the seconds given (one frame without), then let go.</summary>
    private static IScriptStep Key(ScriptCommand command)
    {
        var name = command.Argument(0);
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || key == KeyCode.None)
        {
            throw new ScriptFailure($"no key named '{name}'");
        }
        var hold = command.Arguments.Count > 1 ? Number(command, 1) : 0;
        double? release = null;
        // The first poll presses and always returns false, so even with a hold of 0 the key stays
        // down until the next poll releases it.
        return new DelegateStep((c, frame) =>
        {
            if (frame == 0)
            {
                c.World.Input.PressKey(key);
                release = c.World.Time.Elapsed + hold;
                return false;
            }
            if (c.World.Time.Elapsed < release - 1e-6)
            {
                return false;
            }
            c.World.Input.ReleaseKey(key);
            return true;
        });
    }

    /// <summary>The frame as NAME.png; with a count, that many frames in a row as NAME-01.png, NAME-02.png and so on.</summary>
    private IScriptStep Screenshot(string name, int count)
    {
        var stem = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        if (stem.Length == 0 || stem.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || stem.Contains("..", StringComparison.Ordinal))
        {
            throw new ScriptFailure($"'{name}' is not a plain file name");
        }
        if (count < 1)
        {
            throw new ScriptFailure($"screenshot {name} needs a count of at least 1, not {count}");
        }
        // "map.png" with a count of 3 gives map-01.png to map-03.png; a count of 1 keeps the plain
        // name.
        var files = count == 1 ? [stem + ".png"] : Enumerable.Range(1, count).Select(i => $"{stem}-{i:00}.png").ToArray();
        var paths = new List<string>();
        return new DelegateStep((c, frame) =>
        {
            // One capture per poll, with the frame number as index into the files. A missing
            // window fails only here, when the step runs.
            if (frame < files.Length)
            {
                if (_screenshot is null)
                {
                    throw new ScriptFailure("screenshots need the window");
                }
                Directory.CreateDirectory(c.ScreenshotFolder);
                paths.Add(Path.Combine(c.ScreenshotFolder, files[frame]));
                _screenshot(c.World, paths[^1]);
                return false;
            }
            if (paths.All(File.Exists))
            {
                return true;
            }
            // Files may appear after the capture call, so polling goes on for a while: with one
            // file, frames 1 to 31 may still wait and frame 32 fails, naming the first missing
            // path.
            return frame > files.Length + 30 ? throw new ScriptFailure($"the screenshot {paths.First(p => !File.Exists(p))} was not written") : false;
        });
    }

    /// <summary>
    /// Matching is case-sensitive and accepts part of a text. The failure message lists up to 12
    /// non-empty texts, read again at that moment.
    /// </summary>
    private IScriptStep ExpectText(string text) => new ExpectStep(
        _timeouts.Text,
        c => VisibleTexts(c.World).Any(t => t.Contains(text, StringComparison.Ordinal)),
        c => $"no active label showed \"{text}\" within {_timeouts.Text} s; showing: {string.Join(" | ", VisibleTexts(c.World).Where(t => t.Length > 0).Take(12).Select(t => $"\"{t}\""))}");

    /// <summary>
    /// Empty text is refused because every message contains it, so the check would pass on any
    /// entry.
    /// </summary>
    private IScriptStep ExpectLog(string text) => text.Length == 0 ? throw new ScriptFailure("expect-log needs the text of a line") : new ExpectStep(
        _timeouts.Text,
        c => c.World.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal)),
        c => $"no log line with \"{text}\" within {_timeouts.Text} s; the last lines: {string.Join(" | ", c.World.Log.Entries.TakeLast(5).Select(e => $"\"{e.Message}\""))}");

    /// <summary>
    /// Needs the whole scene name in exact case, unlike the partial matches above.
    /// </summary>
    private IScriptStep ExpectScene(string name) => new ExpectStep(
        _timeouts.Scene,
        c => c.World.ActiveScene.Name == name,
        c => $"scene '{name}' was not active within {_timeouts.Scene} s; the active scene is '{c.World.ActiveScene.Name}'");

    /// <summary>
    /// Without an ImmediateGui service only the labels count.
    /// </summary>
    private static IEnumerable<string> VisibleTexts(World world) =>
        world.FindObjectsOfType<Label>().Select(l => l.text).Concat(world.GetService<ImmediateGui>()?.PaintedTexts ?? []);

    /// <summary>
    /// The &gt;= 0 test fails for NaN as well as negatives, so callers get zero or more.
    /// </summary>
    private static double Number(ScriptCommand command, int index) =>
        command.Number(index) is var value and >= 0 ? value : throw new ScriptFailure($"'{command.Argument(index)}' is not a number");
}
