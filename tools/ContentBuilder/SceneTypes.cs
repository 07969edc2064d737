using Trailbook.AR;
using Trailbook.Engine.Scenes;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tools.ContentBuilder;

/// <summary>The component classes the app lets scene files name: the engine's, the AR layer's and the behaviours'.</summary>
internal static class SceneTypes
{
    public static ComponentRegistry Registry()
    {
        var types = new ComponentRegistry();
        types.Register(typeof(SceneManager).Assembly);
        types.Register(typeof(ArSession).Assembly);
        types.Register(typeof(ARManager).Assembly);
        return types;
    }
}
