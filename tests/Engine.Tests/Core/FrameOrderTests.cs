using System.Collections;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private static readonly List<string> Calls = new();

    private sealed class PhaseRecorder : IFrameSystem
    {
        public bool Handles(FramePhase phase) => true;

        public void Run(FramePhase phase, World world) => Calls.Add(phase.ToString());
    }

    public sealed class Recorder : Behaviour
    {
        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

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
        using var host = new HeadlessHost { FrameTime = 0.02f };
        host.World.AddSystem(new PhaseRecorder());
        lock (Calls)
        {
            Calls.Clear();
            host.CreateObject("recorder").AddComponent<Recorder>();
            host.Step();
            Assert.Equal(
                ["Awake", "OnEnable",
                 "PollInput", "FixedUpdate", "PointerEvents", "Start", "ArUpdate", "Update", "LateUpdate",
                 "Render", "Gui", "OnGUI", "routine at end of frame", "Present"],
                Calls);
            Calls.Clear();
            host.Step();
            Assert.Equal(
                ["PollInput", "FixedUpdate", "PointerEvents", "ArUpdate", "Update", "routine after next frame", "LateUpdate",
                 "Render", "Gui", "OnGUI", "Present"],
                Calls);
        }
    }

    public sealed class FixedCounter : Behaviour
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }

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
