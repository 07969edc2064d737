using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

/// <summary>A recording scene built in code: the folder, the loader with its slots, and the recorder with its display.</summary>
internal sealed class VoiceRig : IDisposable
{
    public VoiceRig(string microphone = "tone:440", int messages = 5, string? dataRoot = null, Action<VoiceRig>? beforeStart = null, Engine.Storage.AppConfig? config = null)
    {
        // A hair over half a counter step, so that each 0.1 s step takes two frames and the
        // counter keeps step with game time.
        Host = new HeadlessHost(dataRoot, config) { FrameTime = 0.0502f };
        Microphone.Of(Host.World).Choose(microphone);
        Host.CreateObject("Defines").AddComponent<RecordingDefines>();
        Loader = Host.CreateObject("Loader").AddComponent<InitializeSoundClips>();
        Loader.numberOfMessages = messages;
        Loader.recordingItems = Enumerable.Range(0, messages + 1).Select(_ => new RecordingItem()).ToList();
        var o = Host.CreateObject("RecordingManager");
        Manager = o.AddComponent<RecordingManager>();
        Manager.NoMicrophone = Host.CreateObject("NoMic");
        Manager.savingIndicator = Host.CreateObject("Saving");
        Manager.recordingSign = Host.CreateObject("Sign");
        Manager.stopButton = Host.CreateObject("Stop");
        Manager.progressSlider = Host.CreateObject("Progress");
        Slider = Manager.progressSlider.AddComponent<Slider>();
        Manager.progressSliderLabel = Host.CreateObject("ProgressLabel").AddComponent<Label>();
        beforeStart?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public InitializeSoundClips Loader { get; }

    public RecordingManager Manager { get; }

    public Slider Slider { get; }

    public string Folder => RecordingDefines.filePath;

    public string FileOf(int message, bool isFixed = false) => MessageFiles.PathOf(Folder, message, isFixed);

    /// <summary>Steps frames until the running counter has taken that many 0.1 s steps (it is then within half a step of steps / 10).</summary>
    public void StepUntilCounter(int steps)
    {
        var reached = steps * 0.1f - 0.05f;
        Assert.True(Host.StepUntil(() => Manager.timerCounter_s >= reached, 400), $"the counter did not reach {steps} steps");
    }

    /// <summary>Records into a slot for that many counter steps, stops, and lets the save finish.</summary>
    public void Record(int message, int steps, bool isFixed = false)
    {
        Manager.OnRecordButtonPress(message, isFixed);
        StepUntilCounter(steps);
        Manager.OnRecordButtonPress(message, isFixed);
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();
}
