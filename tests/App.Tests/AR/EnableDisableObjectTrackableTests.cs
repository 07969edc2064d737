/*
 * Takes the handler through start, found, lost and found again for each combination of its two
 * flags, noting after each frame whether the page's first child is active.
 */
using Trailbook.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class EnableDisableObjectTrackableTests
{
    /// <summary>
    /// With disableForever set, enableState makes no difference: the child starts active, goes
    /// inactive at the first find and stays so. Otherwise the child's state while the page is found
    /// equals enableState, and is the opposite at start and when lost.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { false, true, false, true })]
    [InlineData(false, false, new[] { true, false, true, false })]
    [InlineData(true, true, new[] { true, false, false, false })]
    [InlineData(false, true, new[] { true, false, false, false })]
    public void The_first_child_follows_the_page_as_the_flags_say(bool enableState, bool disableForever, bool[] activeAtStartFoundLostFound)
    {
        using var rig = new ArTestRig();
        var page = rig.Page("p");
        var child = rig.Model(page.SceneObject).SceneObject;
        var handler = page.SceneObject.AddComponent<EnableDisableObjectTrackable>();
        handler.enableState = enableState;
        handler.disableForever = disableForever;

        var seen = new List<bool>();
        rig.Host.Step();
        seen.Add(child.ActiveSelf);
        foreach (var status in new TrackableStatus?[] { TrackableStatus.Tracked, null, TrackableStatus.ExtendedTracked })
        {
            rig.See("p", status);
            seen.Add(child.ActiveSelf);
        }

        Assert.Equal(activeAtStartFoundLostFound, seen);
    }
}
