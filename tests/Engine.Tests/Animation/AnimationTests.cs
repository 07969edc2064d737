/*
 * Plays clips parsed from JSON on a tower and watches its child Top move, stepping a headless host
 * by hand. Where FrameTime is 0.1, a step count gives the clip time directly: five steps are half
 * a second. Rise lifts Top from 0 to 2 in one second and ends, while Spin loops and holds it at x
 * 4, so the two can be told apart by axis. The animator test loads Rise through a scene file
 * instead.
 */
using System.Numerics;
using Trailbook.Engine.Animation;
using Trailbook.Engine.Hosting;
using AnimationComponent = Trailbook.Engine.Animation.Animation;

namespace Trailbook.Engine.Tests.Animation;

public sealed class AnimationTests
{
    /// <summary>
    /// A key is its time followed by x, y and z.
    /// </summary>
    private const string Rise = """
        { "name": "Rise", "curves": [ { "path": "Top", "property": "LocalPosition", "keys": [[0, 0,0,0], [1, 0,2,0]] } ] }
        """;

    private const string Spin = """
        { "name": "Spin", "wrap": "Loop", "curves": [ { "path": "Top", "property": "LocalPosition", "keys": [[0, 4,0,0], [2, 4,0,0]] } ] }
        """;

    /// <summary>
    /// Times before the first key or after the last take that key's value: -1 gives 0 and 3 gives
    /// 2, while 0.25 gives a quarter of 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 2f)]
    public void Curves_are_linear_between_keys_and_flat_outside(float time, float expectedY)
    {
        var clip = AnimationClip.Parse(Rise, "rise");
        Assert.Equal(expectedY, clip.Curves[0].Evaluate(time).Y, 5);
        Assert.Equal(1f, clip.Length);
    }

    [Fact]
    public void A_played_clip_moves_its_child_ends_once_and_rewinds()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var tower = host.CreateObject("Tower");
        var top = host.CreateObject("Top", tower.Transform);
        var animation = tower.AddComponent<AnimationComponent>();
        animation.playAutomatically = false;
        animation.clips = [AnimationClip.Parse(Rise, "rise"), AnimationClip.Parse(Spin, "spin")];
        Assert.Equal(["Rise", "Spin"], animation.States.Select(s => s.Name));

        Assert.True(animation.Play("Rise"));
        host.Step(5);
        Assert.Equal(1f, top.Transform.LocalPosition.Y, 4);
        // Eleven steps make 1.1 seconds, past the clip's one second, so it ends and Top stays at
        // the last key.
        host.Step(6);
        Assert.False(animation.IsPlaying);
        Assert.Equal(2f, top.Transform.LocalPosition.Y, 4);
        animation.Play("Rise");
        // Rewinding writes the first frame to Top at once, so no step is needed before the check.
        animation.Rewind();
        Assert.Equal(0f, top.Transform.LocalPosition.Y, 4);
        Assert.False(animation.Play("Nope"));
    }

    [Fact]
    public void A_cross_fade_blends_over_its_length_and_leaves_only_the_new_clip()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var tower = host.CreateObject("Tower");
        var top = host.CreateObject("Top", tower.Transform);
        var animation = tower.AddComponent<AnimationComponent>();
        animation.clips = [AnimationClip.Parse(Spin, "spin"), AnimationClip.Parse(Rise, "rise")];
        // Nothing turns playAutomatically off here, and the first step starts Spin, the first
        // clip.
        host.Step();
        Assert.True(animation.IsPlayingClip("Spin"));
        animation.CrossFade("Rise", 0.4f);
        // At 0.2 of the 0.4 seconds each clip has about half the weight, so x is near 4 × 0.5 = 2;
        // the range leaves some slack.
        host.Step(2);
        var halfway = top.Transform.LocalPosition;
        Assert.InRange(halfway.X, 1.5f, 2.5f);
        // Half a second in all is past the fade, so Spin has stopped and Rise, whose x is 0, sets
        // the position alone.
        host.Step(3);
        Assert.False(animation.IsPlayingClip("Spin"));
        Assert.True(animation.IsPlayingClip("Rise"));
        Assert.Equal(0f, top.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void An_animator_from_a_scene_file_plays_its_default_state_and_named_states()
    {
        using var host = new HeadlessHost();
        // The key matches the asset path in the scene below, which is how the state finds its
        // clip.
        host.Scenes.Add("animations/rise.anim.json", Rise);
        host.AddScene("S", """
            { "objects": [ { "name": "Tower", "components": [ { "type": "Animator", "fields": {
                "defaultState": "Idle",
                "states": [ { "name": "Idle" }, { "name": "ExplodeTower", "clip": { "asset": "animations/rise.anim.json" } } ] } } ],
              "children": [ { "name": "Top" } ] } ] }
            """);
        host.World.Scenes.LoadScene("S");
        host.Step();
        var animator = host.World.Find("Tower")!.GetComponent<Animator>()!;
        Assert.True(animator.IsInState("Idle"));
        animator.Play("ExplodeTower");
        host.StepSeconds(2);
        Assert.Equal(["Idle", "ExplodeTower"], animator.PlayedStates);
        Assert.Equal(new Vector3(0, 2, 0), host.World.Find("Top")!.Transform.LocalPosition);
    }

    [Fact]
    public void A_time_set_before_playing_is_kept_and_a_clip_played_backwards_ends_at_its_start()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var tower = host.CreateObject("Tower");
        var top = host.CreateObject("Top", tower.Transform);
        var animation = tower.AddComponent<AnimationComponent>();
        animation.playAutomatically = false;
        animation.clips = [AnimationClip.Parse(Rise, "rise")];
        var rise = animation["Rise"]!;
        // Playing backwards has to start at the end; Play keeps this time and shows that pose at
        // once, y 2, before any step.
        rise.Time = rise.Length;
        rise.Speed = -1;
        animation.Play("Rise");
        Assert.Equal(2f, top.Transform.LocalPosition.Y, 4);

        host.Step(5);
        Assert.Equal(1f, top.Transform.LocalPosition.Y, 3);
        // After 1.1 seconds the time would be -0.1, but it stops at exactly 0 and the animation
        // ends.
        host.Step(6);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, rise.Time);
        Assert.Equal(0f, top.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Stopping_and_rewinding_shows_the_first_frame()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var tower = host.CreateObject("Tower");
        var top = host.CreateObject("Top", tower.Transform);
        var animation = tower.AddComponent<AnimationComponent>();
        animation.clips = [AnimationClip.Parse(Spin, "spin"), AnimationClip.Parse(Rise, "rise")];
        animation.Play("Rise");
        host.Step(5);
        animation.Stop();
        animation.Rewind("Rise");
        Assert.Equal(Vector3.Zero, top.Transform.LocalPosition);
        // Without a name the pose comes from Spin, first in clips, although Rise was played last.
        animation.Rewind();
        Assert.Equal(new Vector3(4, 0, 0), top.Transform.LocalPosition);
        Assert.False(animation.IsPlaying);
    }
}
