using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

/// <summary>Stores the pressed menu button's object name: the loading scene opens the scene of that name.</summary>
public sealed class ButtonNames : Behaviour
{
    public string bName = "";

    public string BN()
    {
        bName = SceneObject.Name;
        World.ObscuredSettings.SetString(SettingsKeys.ButtonName, bName);
        return bName;
    }

    public void ThisButtonName() => BN();
}
