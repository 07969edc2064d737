using Trailbook.Engine.Core;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

/// <summary>The back key quits in the first scene of the build and is left alone elsewhere.</summary>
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
        if (Input.GetKeyDown(KeyCode.Escape) && World.ActiveScene.BuildIndex == 0)
        {
            Log.Info("Back pressed in the first scene: quitting");
            World.Quit();
        }
    }
}
