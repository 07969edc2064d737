/*
 * Checks that TrackingForwarder passes a page's found and lost steps to listeners on the page and
 * beneath it. Two small listeners record what they hear while the rig plays a sequence of
 * statuses, and the recorded order is compared at the end.
 */
using Trailbook.AR;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class TrackingForwarderTests
{
    private sealed class Listener : Behaviour, ITrackingListener
    {
        public readonly List<string> Heard = new();

        public void OnTrackingFound() => Heard.Add("found");

        public void OnTrackingLost() => Heard.Add("lost");
    }

    /// <summary>
    /// Implements only the lost call, relying on the interface's default body for the found one.
    /// </summary>
    private sealed class LostOnly : Behaviour, ITrackingListener
    {
        public readonly List<string> Heard = new();

        public void OnTrackingLost() => Heard.Add("lost");
    }

    [Fact]
    public void Listeners_on_the_page_and_below_it_hear_the_registration_report_and_every_found_and_lost_step()
    {
        using var rig = new ArTestRig();
        var page = rig.Page("slot_page");
        var slot = rig.Host.CreateObject("3", page.Transform);
        // The slot is inactive throughout, so its listener hears only if the forwarder includes
        // inactive descendants.
        slot.SetActive(false);
        var listener = slot.AddComponent<Listener>();
        var lostOnly = page.SceneObject.AddComponent<LostOnly>();
        page.SceneObject.AddComponent<TrackingForwarder>();

        rig.Host.Step();
        rig.See("slot_page", TrackableStatus.Tracked);
        rig.See("slot_page", TrackableStatus.ExtendedTracked);
        rig.See("slot_page", null);

        // The first lost comes from the registration step, before a page is seen. Tracked and
        // ExtendedTracked each give a found, and clearing the page gives the last lost.
        Assert.Equal(["lost", "found", "found", "lost"], listener.Heard);
        Assert.Equal(["lost", "lost"], lostOnly.Heard);
    }
}
