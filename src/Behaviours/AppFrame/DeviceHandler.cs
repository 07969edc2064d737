using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AppFrame;

/// <summary>Lets the screen dim and lock as the device's own settings say.</summary>
public sealed class DeviceHandler : Behaviour
{
    protected override void Start()
    {
        World.GetService<ArSession>()?.ResetSleepMode();
        World.Screen.SleepTimeout = Screen.SystemSetting;
    }
}
