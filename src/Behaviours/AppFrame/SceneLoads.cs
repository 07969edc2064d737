using Trailbook.Engine.Scenes.Files;
using Trailbook.Engine;

namespace Trailbook.AppFrame;

/// <summary>Synchronous scene switches for buttons: a scene that is missing or broken is logged and the current scene stays.</summary>
public static class SceneLoads
{
    public static bool Load(World world, string sceneName)
    {
        try
        {
            world.Scenes.LoadScene(sceneName);
            return true;
        }
        catch (Exception e) when (e is SceneFileException or IOException)
        {
            world.Log.Error($"Scene '{sceneName}' couldn't be loaded: {e.Message}");
            return false;
        }
    }

    public static bool Load(World world, int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= world.Scenes.BuildList.Count)
        {
            world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build has {world.Scenes.BuildList.Count} scenes");
            return false;
        }
        return Load(world, world.Scenes.BuildList.NameAt(buildIndex));
    }
}
