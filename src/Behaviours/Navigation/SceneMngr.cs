/*
 * Starts scene loads in two ways. The short methods pass the world and a name or build index to
 * SceneLoads, while the panel variants show loadingCanvas and run a routine. LoadS and LoadC start
 * the load and hand it to Follow, which polls until it is done and then hides the panel.
 */
using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Scenes;

namespace Trailbook.Navigation;

/// <summary>Scene switches for buttons: reload, next, by index or name, with or without the loading panel.</summary>
public sealed class SceneMngr : Behaviour
{
    public SceneObject? loadingCanvas;

    public void ReloadScene() => SceneLoads.Load(World, World.ActiveScene.Name);

    public void LoadNextScene() => SceneLoads.Load(World, World.ActiveScene.BuildIndex + 1);

    public void LoadSceneTest(int SceneNo) => SceneLoads.Load(World, SceneNo);

    public void LoadSceneString(string SceneNo) => SceneLoads.Load(World, SceneNo);

    public void LoadSceneStringWithLoadingPanel(string SceneNo)
    {
        loadingCanvas?.SetActive(true);
        StartRoutine(LoadS(SceneNo));
    }

    public void LoadScene(int SceneNo)
    {
        // Shown before LoadC is called, because LoadC hides the panel again when the index is out
        // of range.
        loadingCanvas?.SetActive(true);
        StartRoutine(LoadC(SceneNo));
    }

    public IEnumerator LoadS(string sceneN) => Follow(World.Scenes.LoadSceneAsync(sceneN));

    public IEnumerator LoadC(int sceneN)
    {
        // With 3 scenes the indexes 0 to 2 pass; -1 and 3 end here with an empty routine, so no
        // load starts.
        if (sceneN < 0 || sceneN >= World.Scenes.BuildList.Count)
        {
            Log.Error($"Scene with build index {sceneN} couldn't be loaded: the build has {World.Scenes.BuildList.Count} scenes");
            loadingCanvas?.SetActive(false);
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return Follow(World.Scenes.LoadSceneAsync(sceneN));
    }

    private IEnumerator Follow(SceneLoadOperation load)
    {
        Log.Info("Loading scene");
        Log.Info($"Progress {load.Progress}");
        while (!load.IsDone)
        {
            // The wait grows with progress up to one second: 0.45 waits half a second, 0.9 or more
            // a full one.
            yield return new WaitForSeconds(MathF.Min(1f, load.Progress / 0.9f));
            yield return null;
        }
        loadingCanvas?.SetActive(false);
    }
}
