/*
 * Enable switches on the objects in enableGO and then calls Disable, which switches off those in
 * disableGO and can also be called alone.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Switches one list of objects on and another off.</summary>
public sealed class EnableDisableObjects : Behaviour
{
    public SceneObject[] enableGO = [];
    public SceneObject[] disableGO = [];

    public void Enable()
    {
        Log.Debug("Click!");
        foreach (var target in enableGO)
        {
            target.SetActive(true);
        }
        // Runs last, so an object in both lists ends up off.
        Disable();
    }

    public void Disable()
    {
        Log.Debug("Click!");
        foreach (var target in disableGO)
        {
            target.SetActive(false);
        }
    }
}
