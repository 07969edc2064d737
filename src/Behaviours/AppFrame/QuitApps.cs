/*
 * Gives a parameterless call, such as a button's, to World.Quit.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

public sealed class QuitApps : Behaviour
{
    public void Quit() => World.Quit();
}
