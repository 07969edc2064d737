using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>Opens one configured scene, directly or behind a loading bar.</summary>
public sealed class LoadScene : Behaviour
{
    public string sceneName = "";
    public Slider? loadingBar;
    public SceneObject? loadingImage;
    public SceneLoadOperation? async;

    public void OpenScene() => SceneLoads.Load(World, sceneName);

    public void OpenSceneWithBar()
    {
        loadingImage?.SetActive(true);
        StartRoutine(LoadLevelWithBar(sceneName));
    }

    /// <summary>Loads <see cref="sceneName"/>; the argument is there for callers that pass a level and is not used.</summary>
    public IEnumerator LoadLevelWithBar(string level)
    {
        async = World.Scenes.LoadSceneAsync(sceneName);
        while (!async.IsDone)
        {
            if (loadingBar is not null)
            {
                loadingBar.value = async.Progress;
            }
            yield return null;
        }
    }
}
