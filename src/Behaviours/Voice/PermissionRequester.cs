using System.Collections;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Objects;

namespace Trailbook.Voice;

/// <summary>
/// Asks for the microphone when a recording scene opens and logs the answer; when it is not allowed, shows
/// <see cref="refusedNotice"/> at once, so the visitor learns it before pressing record rather than after.
/// </summary>
public sealed class PermissionRequester : Behaviour
{
    public SceneObject? refusedNotice;

    protected override void Start() => StartRoutine(Ask());

    private IEnumerator Ask()
    {
        var microphone = Microphone.Of(World);
        foreach (var device in microphone.devices)
        {
            Log.Debug("Name: " + device);
        }
        var answer = microphone.RequestPermission();
        yield return null;
        Log.Debug(answer == MicrophonePermission.Granted ? "Microphone found" : "Microphone not found");
        refusedNotice?.SetActive(answer == MicrophonePermission.Refused);
    }
}
