/*
 * Loads the scene named in levelName when SwapLevel is called; with no name set, the call does
 * nothing.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>Opens one configured scene.</summary>
public sealed class LoadLevelOnClick : Behaviour
{
    public string levelName = "";

    public void SwapLevel()
    {
        if (!string.IsNullOrEmpty(levelName))
        {
            SceneLoads.Load(World, levelName);
        }
    }
}
