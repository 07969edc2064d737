/*
 * Checks when the frame loop may rest because nothing on screen changes, and how long it may
 * sleep. The constructor sets up a camera looking at a still cube with pacing switched on; tests
 * then step the host in frames of 0.1 seconds and read IsResting and SecondsToNextFrame. Small
 * behaviours at the end supply the kinds of change that must, or must not, keep frames coming.
 */
using System.Collections;
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Tweens;

namespace Trailbook.Engine.Tests.Core;

public sealed class FramePacingTests : IDisposable
{
    /// <summary>
    /// At 0.1 seconds a frame, step counts read as tenths of a second: Step(5) is half a second.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    private readonly SceneObject _cube;

    public FramePacingTests()
    {
        _host.CreateObject("Camera").AddComponent<Camera>();
        _cube = _host.CreateObject("Cube");
        _cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        _cube.AddComponent<MeshRenderer>();
        _cube.Transform.LocalPosition = new Vector3(0, 0, 5);
        Pacing.Enabled = true;
    }

    private FramePacing Pacing => _host.World.Pacing;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_still_screen_rests_after_half_a_second_and_only_when_the_loop_allows_it()
    {
        // Five frames are not yet enough to rest and seven are. A resting loop then asks for a
        // frame every 0.5 seconds; with pacing off it never rests and the wait is 0.
        _host.Step(5);
        Assert.False(Pacing.IsResting);
        _host.Step(2);
        Assert.True(Pacing.IsResting);
        Assert.Equal(0.5, Pacing.SecondsToNextFrame(), 3);

        Pacing.Enabled = false;
        _host.Step();
        Assert.False(Pacing.IsResting);
        Assert.Equal(0, Pacing.SecondsToNextFrame());
    }

    /// <summary>Each motion starts on the cube and gives back what stops it.</summary>
    public static TheoryData<string, Func<SceneObject, World, Action>> Motions => new()
    {
        { "a moving model", (cube, world) => Removal(world, cube.AddComponent<Mover>()) },
        { "a material that changes colour", (cube, world) => Removal(world, cube.AddComponent<Blinker>()) },
        { "a routine that waits for frames", (cube, world) => Removal(world, cube.AddComponent<FrameWaiter>()) },
        { "a tween", (cube, world) => TweenEngine.Of(world).MoveLocal(cube.Transform, new Vector3(0, 3, 5), 10f).Cancel },
        {
            "a held key", (_, world) =>
            {
                world.Input.PressKey(KeyCode.W);
                return () => world.Input.ReleaseKey(KeyCode.W);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Anything_that_moves_keeps_frames_coming_and_the_screen_rests_again_after_it(string motion, Func<SceneObject, World, Action> start)
    {
        // The screen must be at rest first, or the later check could pass merely because the quiet
        // time had not run out.
        _host.Step(10);
        Assert.True(Pacing.IsResting);

        var stop = start(_cube, _host.World);
        // Two seconds is well past the half second of quiet, yet short of the tween's 10 seconds,
        // so the tween is still running when it is cancelled.
        _host.Step(20);
        Assert.False(Pacing.IsResting, motion);

        stop();
        _host.Step(10);
        Assert.True(Pacing.IsResting, motion);
    }

    /// <summary>
    /// Returns the removal without doing it; the component stays until the test calls the result.
    /// </summary>
    private static Action Removal(World world, Component component) => () => world.DestroyImmediate(component);

    /// <summary>
    /// Only a changed value counts as motion: after the first assignment the colour is set to what
    /// it already is.
    /// </summary>
    [Fact]
    public void Setting_the_same_colour_every_frame_is_no_motion()
    {
        _cube.AddComponent<SameColour>();
        _host.Step(10);
        Assert.True(Pacing.IsResting);
    }

    [Fact]
    public void A_resting_loop_wakes_in_time_for_a_routine_waiting_for_seconds()
    {
        // Rests first, then needs one frame for Start to begin the 0.3 second wait. The wait must
        // shorten the sleep from its usual 0.5 seconds, or the routine would resume late.
        _host.Step(10);
        _cube.AddComponent<Timer>();
        _host.Step();
        Assert.True(Pacing.IsResting);
        Assert.InRange(Pacing.SecondsToNextFrame(), 0.25, 0.35);
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.01f, 0, 0);
    }

    private sealed class Blinker : Behaviour
    {
        /// <summary>
        /// Red alternates between 0 and 1 with the frame count, so the colour differs in each
        /// frame.
        /// </summary>
        protected override void Update() => GetComponent<MeshRenderer>()!.Material.Color = new Color(World.Time.FrameCount % 2, 0, 0);
    }

    private sealed class SameColour : Behaviour
    {
        protected override void Update() => GetComponent<MeshRenderer>()!.Material.Color = new Color(0.5f, 0.5f, 0.5f);
    }

    private sealed class FrameWaiter : Behaviour
    {
        protected override void Start() => StartRoutine(Poll());

        private static IEnumerator Poll()
        {
            // Never ends by itself, so only removing the component stops it. It changes nothing
            // visible: waiting for the next frame is enough to keep frames coming.
            while (true)
            {
                yield return null;
            }
        }
    }

    private sealed class Timer : Behaviour
    {
        protected override void Start() => StartRoutine(Wait());

        private static IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.3f);
        }
    }
}
