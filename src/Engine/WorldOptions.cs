using Trailbook.Engine.Storage;

namespace Trailbook.Engine;

public sealed class WorldOptions
{
    /// <summary>Where persistent data and the cache live; null follows the user's XDG folders.</summary>
    public AppFolders? Folders { get; init; }

    /// <summary>Turns on the lines that stand for the debug-build log.</summary>
    public bool DebugLog { get; init; }

    public AppConfig Config { get; init; } = new();

    /// <summary>Seeds <see cref="World.Random"/> so that shuffles and other draws repeat; null draws a new seed.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// A background load that is allowed to activate at once waits, up to a third of a second, until the code of its
    /// scene's behaviours is compiled (see <c>SceneCodeWarmup</c>), so that waking the scene does not stall a frame on
    /// compiling it. Off in worlds stepped by hand, whose frames do not follow real time.
    /// </summary>
    public bool WaitForSceneCode { get; init; }
}
