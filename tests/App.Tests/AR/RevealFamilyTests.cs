/*
 * Checks the page handlers that show and hide content as a page is found and lost:
 * RevealTrackable, OstrelTrackable, AnimTrackable, SoundTrackable and AudioTrackable. A test puts
 * a page and its content in a rig, adds a handler, and steps the host once so that the handler's
 * start step hides the content. Statuses are then fed through the rig, and renderers, sounds,
 * overlays and log lines are read back. The handlers differ in which statuses count as found and
 * in what they switch, so many tests are tables keyed by a handler's short name.
 */
using Trailbook.AR;
using Trailbook.Engine.Animation;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class RevealFamilyTests
{
    private const string PageName = "tower_page";

    /// <summary>
    /// Maps a short name from the test tables to a handler, together with the parts that handler
    /// needs. Names outside the four cases throw, and Audio is one of them, so a test of
    /// AudioTrackable must add it itself.
    /// </summary>
    private static TrackableHandler AddHandler(ArTestRig rig, SceneObject page, string kind)
    {
        switch (kind)
        {
            case "Reveal":
                return page.AddComponent<RevealTrackable>();
            case "Ostrel":
                return page.AddComponent<OstrelTrackable>();
            case "Anim":
                var anim = page.AddComponent<AnimTrackable>();
                anim.animationExplode = page.AddComponent<Animator>();
                // The animator's only state carries the name the handler plays, taken from the
                // handler's own constant so the two cannot drift apart.
                anim.animationExplode.states = [new AnimatorState { name = AnimTrackable.ExplodeState }];
                return anim;
            case "Sound":
                var sound = page.AddComponent<SoundTrackable>();
                sound.audioclip = page.AddComponent<AudioSource>();
                // 441000 samples in one channel at 44100 per second make ten seconds, longer than
                // the tests play, so a stopped source was not one that simply ran out.
                sound.audioclip.clip = AudioClip.Create("tune", 44100 * 10, 1, 44100);
                return sound;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Each row gives a handler, the statuses in order and whether content is visible at the end.
    /// Empty lists cover the start step alone. Extended tracking is what divides the handlers:
    /// Reveal and Ostrel keep their content, Anim and Sound hide it.
    /// </summary>
    public static TheoryData<string, TrackableStatus[], bool> ShownAfter => new()
    {
        { "Reveal", [], false },
        { "Ostrel", [], false },
        { "Anim", [], false },
        { "Sound", [], false },
        { "Reveal", [TrackableStatus.Tracked], true },
        { "Anim", [TrackableStatus.Detected], true },
        { "Reveal", [TrackableStatus.Tracked, TrackableStatus.ExtendedTracked], true },
        { "Ostrel", [TrackableStatus.Tracked, TrackableStatus.ExtendedTracked], true },
        { "Anim", [TrackableStatus.Tracked, TrackableStatus.ExtendedTracked], false },
        { "Sound", [TrackableStatus.Tracked, TrackableStatus.ExtendedTracked], false },
        { "Reveal", [TrackableStatus.Tracked, TrackableStatus.Limited], false },
        { "Ostrel", [TrackableStatus.Tracked, TrackableStatus.NoPose], false },
    };

    [Theory]
    [MemberData(nameof(ShownAfter))]
    public void Content_shows_by_each_handlers_found_rule(string kind, TrackableStatus[] statuses, bool shown)
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var model = rig.Model(page.SceneObject);
        AddHandler(rig, page.SceneObject, kind);

        rig.Host.Step();
        // Content must be hidden before a status arrives, otherwise rows that expect it visible
        // would pass with a handler that did nothing.
        Assert.False(model.Enabled);
        foreach (var status in statuses)
        {
            rig.See(PageName, status);
        }

        Assert.Equal(shown, model.Enabled);
    }

    [Theory]
    [InlineData("Reveal", false)]
    [InlineData("Ostrel", false)]
    [InlineData("Anim", true)]
    [InlineData("Sound", true)]
    public void Inactive_descendants_are_switched_unless_the_handler_works_on_active_ones_only(string kind, bool inactiveLeftAlone)
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var hidden = rig.Model(page.SceneObject, "Spare", active: false);
        AddHandler(rig, page.SceneObject, kind);

        rig.Host.Step();

        // The page is not seen here, so the start step alone decides: a handler that skips
        // inactive objects leaves the renderer enabled, and one that includes them disables it.
        Assert.Equal(inactiveLeftAlone, hidden.Enabled);
        Assert.False(hidden.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RevealTrackable_switches_renderers_colliders_and_canvases_and_leaves_active_flags_alone()
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var model = rig.Model(page.SceneObject);
        var collider = model.SceneObject.AddComponent<BoxCollider>();
        var label = rig.Host.CreateObject("Label", model.Transform);
        // The canvas sits on an inactive child, so the test also shows that the handler reaches
        // into inactive objects without activating them.
        label.SetActive(false);
        var canvas = label.AddComponent<Canvas>();
        page.SceneObject.AddComponent<RevealTrackable>();

        rig.Host.Step();
        Assert.False(model.Enabled || collider.Enabled || canvas.Enabled);

        rig.See(PageName, TrackableStatus.Tracked);
        Assert.True(model.Enabled && collider.Enabled && canvas.Enabled);
        Assert.False(label.ActiveSelf);
    }

    /// <summary>
    /// The lost line needs a direct step from Tracked to NoPose. Limited hides the content without
    /// the line, and passing through ExtendedTracked before NoPose also leaves it out. The second
    /// row never finds the page, so nothing is lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { TrackableStatus.Tracked, TrackableStatus.NoPose }, true)]
    [InlineData(new[] { TrackableStatus.Limited, TrackableStatus.NoPose }, false)]
    [InlineData(new[] { TrackableStatus.Tracked, TrackableStatus.Limited }, false)]
    [InlineData(new[] { TrackableStatus.Tracked, TrackableStatus.ExtendedTracked, TrackableStatus.NoPose }, false)]
    public void RevealTrackable_logs_the_lost_line_only_when_a_tracked_page_loses_its_pose(TrackableStatus[] statuses, bool lineLogged)
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var model = rig.Model(page.SceneObject);
        page.SceneObject.AddComponent<RevealTrackable>();
        rig.Host.Step();

        foreach (var status in statuses)
        {
            rig.See(PageName, status);
        }

        Assert.False(model.Enabled);
        Assert.Equal(lineLogged, rig.Host.Logged($"Trackable {PageName} lost"));
        // The rows starting with Tracked must log the found line; the one starting with Limited
        // must not, since its page is never found.
        Assert.Equal(statuses[0] != TrackableStatus.Limited, rig.Host.Logged($"Trackable {PageName} found"));
    }

    [Theory]
    [InlineData("Sound", true)]
    [InlineData("Audio", false)]
    public void Found_lost_found_restarts_the_clip_of_SoundTrackable_and_resumes_that_of_AudioTrackable(string kind, bool restarts)
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var source = page.SceneObject.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tune", 44100 * 10, 1, 44100);
        if (kind == "Sound")
        {
            page.SceneObject.AddComponent<SoundTrackable>().audioclip = source;
        }
        else
        {
            // AudioTrackable is given no source reference; the one it has to control sits on the
            // same object.
            page.SceneObject.AddComponent<AudioTrackable>();
        }
        rig.Host.Step();
        Assert.False(source.isPlaying);

        rig.See(PageName, TrackableStatus.Tracked);
        rig.Host.StepSeconds(1);
        Assert.True(source.isPlaying);
        rig.See(PageName, null);
        Assert.False(source.isPlaying);
        // The half second without the page separates the two outcomes: a resumed clip continues
        // near 1.0, not 1.5, and a restarted one is near 0.
        rig.Host.StepSeconds(0.5f);
        rig.See(PageName, TrackableStatus.Tracked);

        Assert.True(source.isPlaying);
        if (restarts)
        {
            Assert.InRange(source.time, 0, 0.05);
        }
        else
        {
            Assert.InRange(source.time, 1.0, 1.1);
        }
    }

    [Fact]
    public void SoundTrackable_stops_its_clip_on_extended_tracking()
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var sound = (SoundTrackable)AddHandler(rig, page.SceneObject, "Sound");
        rig.Host.Step();
        rig.See(PageName, TrackableStatus.Tracked);
        rig.Host.StepSeconds(0.5f);

        rig.See(PageName, TrackableStatus.ExtendedTracked);

        Assert.False(sound.audioclip!.isPlaying);
        // A position of zero shows the clip was stopped and rewound, not merely paused.
        Assert.Equal(0, sound.audioclip.time);
        // SoundTrackable treats extended tracking as a loss, so the lost line appears although the
        // page still has a pose.
        Assert.True(rig.Host.Logged($"Trackable {PageName} lost"));
    }

    [Fact]
    public void AnimTrackable_asks_for_the_explode_state_at_every_found_status()
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        var anim = (AnimTrackable)AddHandler(rig, page.SceneObject, "Anim");
        rig.Host.Step();

        rig.See(PageName, TrackableStatus.Tracked);
        rig.See(PageName, null);
        rig.See(PageName, TrackableStatus.Detected);

        // Two entries for two findings, one by Tracked and one by Detected; the start step and the
        // loss between them must add none.
        Assert.Equal([AnimTrackable.ExplodeState, AnimTrackable.ExplodeState], anim.animationExplode!.PlayedStates);
    }

    [Fact]
    public void OstrelTrackable_takes_its_first_child_after_registration_and_switches_it_with_the_overlay_and_sound()
    {
        using var rig = new ArTestRig();
        var page = rig.Page(PageName);
        // The model is the page's first child, which the handler picks up by itself; only the
        // overlay is assigned.
        var model = rig.Model(page.SceneObject);
        var sound = model.SceneObject.AddComponent<AudioSource>();
        var overlay = rig.Host.CreateObject("Overlay");
        page.SceneObject.AddComponent<OstrelTrackable>().canvas = overlay;

        rig.Host.Step();
        // The start step disables the renderer and sound but leaves the child active, unlike a
        // later loss, which deactivates the child as well.
        Assert.True(model.SceneObject.ActiveSelf);
        Assert.False(model.Enabled || sound.Enabled || overlay.ActiveSelf);

        rig.See(PageName, TrackableStatus.Tracked);
        Assert.True(model.Enabled && sound.Enabled && overlay.ActiveSelf);

        rig.See(PageName, null);
        Assert.False(model.SceneObject.ActiveSelf || overlay.ActiveSelf || model.Enabled);

        // The child is inactive by now, so finding the page again has to reactivate it as well as
        // enable its renderer.
        rig.See(PageName, TrackableStatus.Detected);
        Assert.True(model.SceneObject.ActiveSelf && model.Enabled && overlay.ActiveSelf);
    }

    [Fact]
    public void A_handler_on_an_object_without_a_trackable_says_so_and_still_runs_its_start_step()
    {
        using var rig = new ArTestRig();
        var page = rig.Host.CreateObject("Loose");
        var model = rig.Model(page);
        // The object has no trackable, so no status can arrive; hiding the model has to come from
        // the start step alone.
        page.AddComponent<SoundTrackable>().audioclip = page.AddComponent<AudioSource>();

        rig.Host.Step();

        Assert.False(model.Enabled);
        Assert.Contains(rig.Host.Log, e => e.Message.Contains("without a trackable"));
    }
}
