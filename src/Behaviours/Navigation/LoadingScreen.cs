using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// The loading scene: opens the scene named by the pressed button behind a creeping progress
/// bar and shows for at least two seconds, its spinner turning until the new scene takes over. A scene that cannot be opened shows a message and
/// the way back instead of loading forever.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const string UnavailableText = "This content can't be opened right now. Please go back to the menu.";

    public Slider? mSlider;
    public Graphic? mUISpinner;
    public SceneObject? backgroundImage;
    public string nextScene = "";
    public SceneLoadOperation? async;

    /// <summary>Shows <see cref="UnavailableText"/> when the scene cannot be opened.</summary>
    public Label? errorLabel;

    /// <summary>Shown with the error: the way back to the menu.</summary>
    public SceneObject? backButton;

    protected override void Start()
    {
        backgroundImage?.SetActive(false);
        var settings = World.ObscuredSettings;
        if (settings.HasKey(SettingsKeys.ButtonName))
        {
            nextScene = settings.GetString(SettingsKeys.ButtonName);
            Log.Debug(nextScene);
            backgroundImage?.SetActive(true);
            ActivateScene();
        }
        World.Scenes.BackgroundLoadingPriority = LoadPriority.BelowNormal;
        mSlider = GetComponentInChildren<Slider>();
        StartRoutine(LoadNextSceneAsync(nextScene));
    }

    public IEnumerator LoadNextSceneAsync(string level)
    {
        async = World.Scenes.LoadSceneAsync(level);
        async.AllowSceneActivation = false;
        while (async.Progress < 0.899f)
        {
            yield return new WaitForEndOfFrame();
            if (async.Error is not null)
            {
                ShowUnavailable(level, async.Error);
                yield break;
            }
            if (mSlider is not null)
            {
                if (async.Progress < 0.8f && mSlider.value < 0.9f)
                {
                    mSlider.value += 0.001f;
                }
                else
                {
                    mSlider.value = async.Progress;
                }
            }
        }
        Log.Debug("Scene load complete");
        // The visitor is still waiting (the two seconds, the activation): the spinner keeps turning.
        mSlider?.SceneObject.SetActive(false);
        ActivateScene();
    }

    public void ActivateScene()
    {
        Log.Debug("Activating scene");
        StartRoutine(Wait());
    }

    public IEnumerator Wait()
    {
        backgroundImage?.SetActive(true);
        yield return new WaitForSeconds(2f);
        World.Scenes.BackgroundLoadingPriority = LoadPriority.Normal;
        if (async is not null)
        {
            async.AllowSceneActivation = true;
        }
    }

    private void ShowUnavailable(string level, string reason)
    {
        Log.Error($"Loading '{level}' failed: {reason}");
        StopAllRoutines();
        World.Scenes.BackgroundLoadingPriority = LoadPriority.Normal;
        mSlider?.SceneObject.SetActive(false);
        mUISpinner?.SceneObject.SetActive(false);
        if (errorLabel is not null)
        {
            errorLabel.text = UnavailableText;
            errorLabel.SceneObject.SetActive(true);
        }
        backButton?.SetActive(true);
    }
}
