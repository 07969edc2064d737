namespace Trailbook.Engine.Scenes.Files;

/// <summary>
/// How large a scene file may be: scenes come in downloaded bundles, so a small bundle must not be able to
/// make a huge scene (a 250 MB entry cost 4.5 GB to open). Real scenes are under 100 KB with a few hundred
/// objects at most six deep.
/// </summary>
public static class SceneLimits
{
    public const long MaxBytes = 8L << 20;

    public const int MaxObjects = 100_000;

    public const int MaxNesting = 32;

    /// <summary>The JSON depth the nesting allows: an object and its "children" array per level, with room for fields.</summary>
    public const int MaxJsonDepth = 2 * MaxNesting + 16;

    /// <exception cref="SceneFileException">the file is larger than a scene may be</exception>
    public static void CheckLength(long length, string origin)
    {
        if (length > MaxBytes)
        {
            throw new SceneFileException(origin, null, $"the scene file is {length / (1024.0 * 1024.0):0.#} MB, more than the {MaxBytes >> 20} MB a scene may be");
        }
    }
}
