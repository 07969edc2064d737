using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

/// <summary>
/// Keeps a developer's controls (the colouring page's flip buttons) off a visitor's screen: its object is hidden when
/// the scene starts unless the detailed log is on (--debug-log) or the deployment setting "debugControls" is "true".
/// </summary>
public sealed class DebugControls : Behaviour
{
    protected override void Awake()
    {
        if (!World.Log.DebugEnabled && !World.Config.GetBool(SettingNames.DebugControls, false))
        {
            SceneObject.SetActive(false);
        }
    }
}
