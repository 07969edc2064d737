using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours;

/// <summary>
/// Shows and hides this label from a button. The first press always shows it, whatever the scene
/// started with, and the presses alternate from there.
/// </summary>
public sealed class ActivateLabel : Behaviour
{
    private bool isShow;

    public void ToggleShowHide()
    {
        SceneObject.SetActive(!isShow);
        isShow = !isShow;
    }
}
