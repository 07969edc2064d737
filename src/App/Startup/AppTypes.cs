using Trailbook.AR;
using Trailbook.Engine;
using Trailbook.Engine.Scenes;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Startup;

/// <summary>The component classes scene files may name: the engine's, the AR layer's and the behaviours', nothing else.</summary>
public static class AppTypes
{
    public static void Register(World world) => Register(world.Scenes.Types);

    public static void Register(ComponentRegistry types)
    {
        types.Register(typeof(ArSession).Assembly);
        types.Register(typeof(ARManager).Assembly);
    }
}
