/*
 * Pins the order in which a frame does its work, by letting small systems and behaviours write
 * their names to a list and comparing it after stepping a headless host. FrameOrder.Table is
 * checked both as data and as behaviour: its rows are compared with a written-out list, and
 * recorders added in any order must run as the table says. The remaining tests cover systems added
 * or removed during a run, the warning about slow frames and the number of fixed steps per frame.
 */
using System.Collections;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Static because AddComponent creates the Recorder itself, leaving no way to hand it a list.
    /// The test that uses it holds a lock and clears it before each frame.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>Notes each phase as it begins.</summary>
    private sealed class PhaseRecorder : IFrameSystem
    {
        /// <summary>
        /// Takes the first slot of each phase, so the phase's name is noted before the work of its
        /// later slots.
        /// </summary>
        public IReadOnlyList<FrameSlot> Slots { get; } = FrameOrder.Table.Select(row => row.Slots[0]).ToArray();

        public void Run(FrameSlot slot, World world) => Calls.Add(FrameOrder.PhaseOf(slot).ToString());
    }

    private sealed class SlotRecorder(FrameSlot slot, List<string> calls) : IFrameSystem
    {
        public IReadOnlyList<FrameSlot> Slots { get; } = [slot];

        public void Run(FrameSlot at, World world) => calls.Add(at.ToString());
    }

    public sealed class Recorder : Behaviour
    {
        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        /// <summary>
        /// Starts both routines within the first frame: one resumes in the next frame, the other at
        /// the end of this one.
        /// </summary>
        protected override void Start()
        {
            Calls.Add("Start");
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
        }

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnGUI() => Calls.Add("OnGUI");

        private static IEnumerator NextFrame()
        {
            yield return null;
            Calls.Add("routine after next frame");
        }

        private static IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Calls.Add("routine at end of frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_calls_in_the_documented_order()
    {
        // 0.02 seconds is one fixed step, so FixedUpdate appears once in each frame.
        using var host = new HeadlessHost { FrameTime = 0.02f };
        host.World.AddSystem(new PhaseRecorder());
        lock (Calls)
        {
            Calls.Clear();
            // Awake and OnEnable run inside AddComponent, before the step, and so come ahead of
            // the first phase; Start waits for the frame.
            host.CreateObject("recorder").AddComponent<Recorder>();
            host.Step();
            Assert.Equal(
                ["Awake", "OnEnable",
                 "PollInput", "FixedUpdate", "PointerEvents", "Start", "ArUpdate", "Update", "LateUpdate",
                 "Render", "Gui", "OnGUI", "OnGUI", "routine at end of frame", "Present"],
                Calls);
            // The second frame shows what happens once and what repeats: Start is gone, and the
            // routine that yielded null resumes between Update and LateUpdate.
            Calls.Clear();
            host.Step();
            Assert.Equal(
                ["PollInput", "FixedUpdate", "PointerEvents", "ArUpdate", "Update", "routine after next frame", "LateUpdate",
                 "Render", "Gui", "OnGUI", "OnGUI", "Present"],
                Calls);
        }
    }

    [Fact]
    public void Each_phase_runs_its_slots_in_this_order()
    {
        Assert.Equal(
            ["PollInput: FrameStart DeviceInput Microphone Script VirtualCamera Window",
             "PointerEvents: ColliderPointers UiEvents",
             "ArUpdate: ArSession",
             "Render: FrameOpen Tweens Cameras",
             "Gui: Ui Overlay ImmediateGui",
             "Present: Captures Audio Present Stats"],
            FrameOrder.Table.Select(row => $"{row.Phase}: {string.Join(' ', row.Slots)}"));
        // Phases must appear in the order of the enum. Slots are sorted on both sides, so a slot
        // that is missing from the table or listed twice makes the comparison fail.
        Assert.Equal(Enum.GetValues<FramePhase>(), FrameOrder.Table.Select(row => row.Phase));
        Assert.Equal(Enum.GetValues<FrameSlot>().Order(), FrameOrder.Table.SelectMany(row => row.Slots).Order());
    }

    /// <summary>
    /// Guards against systems that would join only on first use and so miss earlier frames. Slots
    /// without a system are left out, which is why ArUpdate is empty.
    /// </summary>
    [Fact]
    public void A_new_world_has_the_engine_systems_in_place_before_any_of_them_is_used()
    {
        using var host = new HeadlessHost();
        Assert.Equal(
            ["PollInput: Microphone Microphone",
             "PointerEvents: ColliderPointers ColliderPointerEvents, UiEvents EventSystem",
             "ArUpdate:",
             "Render: Tweens TweenEngine, Cameras CameraRenderSystem",
             "Gui: Ui UiRenderer, ImmediateGui GuiPasses",
             "Present: Captures CameraRenderSystem, Audio AudioMixer"],
            FrameSystemListing.Of(host.World));
    }

    [Fact]
    public void Systems_run_in_the_order_of_the_table_whatever_order_they_were_added_in()
    {
        var slots = FrameOrder.Table.SelectMany(row => row.Slots).ToArray();
        Assert.Equal(slots.Select(s => s.ToString()), FrameRunWith(slots));
        // Adding in reverse is the hard case: running in order of arrival would give the table
        // backwards.
        Assert.Equal(slots.Select(s => s.ToString()), FrameRunWith(slots.Reverse()));
    }

    /// <summary>At its first run, removes one system and adds another at its own slot.</summary>
    private sealed class Rearranger(List<string> calls, IFrameSystem leaving, IFrameSystem arriving) : IFrameSystem
    {
        public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Cameras];

        public void Run(FrameSlot at, World world)
        {
            calls.Add("rearranger");
            // Acts in the first frame only; later runs just note the name.
            if (world.Time.FrameCount == 1)
            {
                world.RemoveSystem(leaving);
                world.AddSystem(arriving);
            }
        }
    }

    private sealed class NamedSystem(string name, List<string> calls) : IFrameSystem
    {
        public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Cameras];

        public void Run(FrameSlot at, World world) => calls.Add(name);
    }

    [Fact]
    public void A_system_that_adds_or_removes_systems_while_it_runs_changes_the_slot_from_the_next_run_on()
    {
        // All three systems share the Cameras slot, with the rearranger ahead of the one it
        // removes. In the first frame the leaving system still runs and the arriving one does not;
        // both changes show from the second frame on.
        var calls = new List<string>();
        using var host = new HeadlessHost();
        var leaving = new NamedSystem("leaving", calls);
        var arriving = new NamedSystem("arriving", calls);
        host.World.AddSystem(new Rearranger(calls, leaving, arriving));
        host.World.AddSystem(leaving);
        host.Step();
        Assert.Equal(["rearranger", "leaving"], calls);
        calls.Clear();
        host.Step(2);
        Assert.Equal(["rearranger", "arriving", "rearranger", "arriving"], calls);
        // Removed between frames, so the very next step runs without it.
        host.World.RemoveSystem(arriving);
        calls.Clear();
        host.Step();
        Assert.Equal(["rearranger"], calls);
    }

    /// <summary>
    /// The flag describes the latest frame alone: a frame of 0.25 seconds raises it, and one of
    /// 0.02 lowers it again.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.25f, true)]
    public void A_frame_longer_than_the_longest_accepted_is_flagged_as_running_slowly(float frameTime, bool slow)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        host.Step();
        Assert.Equal(slow, host.World.Time.IsRunningSlowly);
        host.FrameTime = 0.02f;
        host.Step();
        Assert.False(host.World.Time.IsRunningSlowly);
    }

    /// <summary>
    /// The second frame takes 0.25 seconds but is excused, as it follows start-up; the third is
    /// just as long and gets the warning.
    /// </summary>
    [Fact]
    public void A_slow_frame_is_warned_of_except_the_one_that_follows_start_up()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.FrameTime = 0.25f;
        host.Step();
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Warning);
        host.Step();
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("running slowly"));
    }

    /// <summary>
    /// Steps a fresh host once with one recorder per slot. The engine's own systems run too but do
    /// not write to the list.
    /// </summary>
    private static List<string> FrameRunWith(IEnumerable<FrameSlot> addedInOrder)
    {
        var calls = new List<string>();
        using var host = new HeadlessHost();
        foreach (var slot in addedInOrder)
        {
            host.World.AddSystem(new SlotRecorder(slot, calls));
        }
        host.Step();
        return calls;
    }

    public sealed class FixedCounter : Behaviour
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// A fixed step is 0.02 seconds: 10 frames of 0.01 make 0.1 seconds and 5 steps, and 4 frames
    /// of 0.05 make 10. A frame of one second would need 50 steps but gives 5, so it counts as 0.1
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1.0f, 1, 5)]
    public void Fixed_steps_follow_game_time_and_long_frames_are_clamped(float frameTime, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        var counter = host.CreateObject("c").AddComponent<FixedCounter>();
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.steps);
    }
}
