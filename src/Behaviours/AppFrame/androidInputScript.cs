using Trailbook.Engine.Core;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

/// <summary>
/// The back key quits in the first scene of the build and is left alone elsewhere. A dialog open over the first scene
/// (the download panel, a prompt) has a back button of its own that takes the key instead, as a phone's dialogs do.
/// </summary>
public sealed class androidInputScript : Behaviour
{
    protected override void Start()
    {
        if (World.Screen.SleepTimeout == Screen.NeverSleep)
        {
            World.Screen.SleepTimeout = Screen.SystemSetting;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && World.ActiveScene.BuildIndex == 0 && !BackKey.AnyOpen(World))
        {
            Log.Info("Back pressed in the first scene: quitting");
            World.Quit();
        }
    }
}
