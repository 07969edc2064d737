using Trailbook.AR;
using Trailbook.Engine;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Startup;

/// <summary>The component classes scene files may name: the engine's, the AR layer's and the behaviours', nothing else.</summary>
public static class AppTypes
{
    public static void Register(World world)
    {
        world.Scenes.Types.Register(typeof(ArSession).Assembly);
        world.Scenes.Types.Register(typeof(ARManager).Assembly);
    }
}
