using Trailbook.Engine.Objects;

namespace Trailbook.App;

public sealed class QuitApps : Behaviour
{
    public void Quit() => World.Quit();
}
