using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AppFrame;

/// <summary>The pause overlay shown after an idle stop; its control starts the tracker again.</summary>
public sealed class PauseHandler : Behaviour
{
    public void Unpause()
    {
        World.GetService<ArSession>()?.StartTracker();
        SceneObject.SetActive(false);
    }
}
