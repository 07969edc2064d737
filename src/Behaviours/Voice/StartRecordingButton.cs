using Trailbook.Engine.Objects;

namespace Trailbook.Voice;

/// <summary>A button behaviour without action of its own; it can log a permission answer.</summary>
public sealed class StartRecordingButton : Behaviour
{
    public void CheckForRecordingPermission(bool granted) =>
        Log.Debug(granted ? "Microphone access was granted" : "Microphone access was DENIED");
}
