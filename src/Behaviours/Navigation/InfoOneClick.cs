using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>Hides a group of objects and shows the information buttons.</summary>
public sealed class InfoOneClick : Behaviour
{
    public SceneObject[] disableCube = [];
    public SceneObject[] enableInfoButton = [];

    public void ClickDisableOthers()
    {
        foreach (var o in disableCube)
        {
            o?.SetActive(false);
        }
        foreach (var o in enableInfoButton)
        {
            o?.SetActive(true);
        }
    }
}
