using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.AR;

/// <summary>Runs the persistent-objects camera only while something floats under this anchor.</summary>
public sealed class CheckChildAvailable : Behaviour
{
    public Camera? persist;

    protected override void Update()
    {
        var children = Transform.ChildCount;
        Log.Debug($"Child COunt:{children}");
        if (persist is not null)
        {
            persist.Enabled = children > 0;
        }
    }
}
