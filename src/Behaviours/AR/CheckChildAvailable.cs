/*
 * Sets the camera's flag from the anchor's child count every frame, but logs the count only when
 * it changes.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.AR;

/// <summary>Runs the persistent-objects camera only while something floats under this anchor.</summary>
public sealed class CheckChildAvailable : Behaviour
{
    public Camera? persist;

    /// <summary>
    /// No real count is -1, so the first frame logs even with zero children.
    /// </summary>
    private int _loggedCount = -1;

    protected override void Update()
    {
        var children = Transform.ChildCount;
        if (children != _loggedCount)
        {
            Log.Debug($"Child COunt:{children}");
            _loggedCount = children;
        }
        if (persist is not null)
        {
            persist.Enabled = children > 0;
        }
    }
}
