using System.Numerics;
using Trailbook.Engine;

namespace Trailbook.Scripting;

/// <summary>What a script step may use: the world, the screenshots folder and the pointer the script drives.</summary>
public sealed class ScriptContext
{
    public ScriptContext(World world, string screenshotFolder)
    {
        World = world;
        ScreenshotFolder = screenshotFolder;
    }

    public World World { get; }

    public string ScreenshotFolder { get; }

    /// <summary>Where the script last put the pointer, bottom-left screen pixels; re-applied every frame so a real mouse does not move it.</summary>
    public Vector2? Pointer { get; set; }
}
