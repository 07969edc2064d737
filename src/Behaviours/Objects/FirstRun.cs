using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Shows the first-run popup in the menu when the plain settings say so, and hides it otherwise.</summary>
public sealed class FirstRun : Behaviour
{
    public const string Key = "FirstRun";

    public SceneObject? firstRunPopup;
    public EnableDisableObjects? enableDisableObjects;

    protected override void Start()
    {
        if (World.Settings.GetInt(Key) == 1)
        {
            Log.Info("First run");
            firstRunPopup?.SetActive(true);
            enableDisableObjects?.Enable();
            return;
        }
        World.Settings.SetInt(Key, 0);
        firstRunPopup?.SetActive(false);
    }
}
