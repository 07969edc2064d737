/*
 * Covers the life of scene objects and their behaviours: when callbacks fire as objects are
 * activated, switched off and destroyed, what the look-ups find, and what happens when a callback
 * throws. Probe records its callbacks in order, and the tests change the hierarchy, step the host
 * and compare that record.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Tests.Objects;

public sealed class ObjectModelTests
{
    public sealed class Probe : Behaviour
    {
        public readonly List<string> calls = new();

        protected override void Awake() => calls.Add("awake");

        protected override void OnEnable() => calls.Add("enable");

        protected override void OnDisable() => calls.Add("disable");

        protected override void Start() => calls.Add("start");

        protected override void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated_and_starts_once()
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("parent");
        parent.SetActive(false);
        // The child is active itself but sits under an inactive parent, so even Awake must wait.
        var probe = host.CreateObject("child", parent.Transform).AddComponent<Probe>();
        host.Step();
        Assert.Empty(probe.calls);
        Assert.False(probe.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        host.Step();
        // Switched off and on with no frame between: both changes are still reported, so they
        // don't wait for a step, and Start isn't repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "disable", "enable"], probe.calls);

        // Destroy takes effect during the next step, so the child can still be found until then.
        // Destroying the parent takes the child along, with disable ahead of destroy.
        host.World.Destroy(parent);
        Assert.NotNull(host.World.Find("child"));
        host.Step();
        Assert.Null(host.World.Find("child"));
        Assert.Equal(["awake", "enable", "start", "disable", "enable", "disable", "destroy"], probe.calls);
    }

    [Fact]
    public void Look_ups_respect_inactive_objects_where_asked()
    {
        using var host = new HeadlessHost();
        var root = host.CreateObject("root");
        root.Tag = "Player";
        var hidden = host.CreateObject("hidden", root.Transform);
        var probe = hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        // Searches skip inactive objects unless told otherwise; Find has no such option here and
        // returns null.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Probe>());
        Assert.Empty(host.World.FindObjectsOfType<Probe>());
        Assert.Single(host.World.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Null(host.World.Find("hidden"));
        Assert.Same(root, host.World.FindWithTag("Player"));

        hidden.SetActive(true);
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        // The probe sits on the hidden object itself, so the upward search begins at the object it
        // is called on.
        Assert.Same(probe, hidden.GetComponentInParent<Probe>());
        Assert.Same(hidden, host.World.Find("hidden"));
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Created ahead of the good object, so an exception that escaped could keep the second
        // Start from running.
        host.CreateObject("bad").AddComponent<Thrower>();
        var probe = host.CreateObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("start", probe.calls);
        // The entry names object, behaviour, callback, exception type and message, in that order.
        Assert.Contains(host.Log, e => e.Message == "bad (Thrower).Start: InvalidOperationException: no");
    }

    public sealed class Thrower : Behaviour
    {
        protected override void Start() => throw new InvalidOperationException("no");
    }
}
