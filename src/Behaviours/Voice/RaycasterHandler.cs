/*
 * Update casts a ray from the main camera through a new press and looks for the slot handler two
 * levels above the object hit. Press then picks the action by that object's name, and both playing
 * and recording go to the RecordingManager with the slot's number, followed by a pulse and a
 * sound. Start collects the manager, the clip loader and the sound sources below audioParent,
 * inactive ones included. Object names and nesting in the scene must match what is tested here, or
 * no request is made.
 */
using System.Numerics;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Tweens;

namespace Trailbook.Voice;

/// <summary>
/// Turns touches on the 3D buttons of the message slots into record and play requests, once the
/// clip loader has finished: a grey play button only sounds the error, a play press is passed on
/// unless a recording runs, record presses always are. Every touch on a slot button silences the
/// scene's other sounds.
/// </summary>
public sealed class RaycasterHandler : Behaviour
{
    public const string FixedPlayName = "fixedButtonPlay_";
    public const string FixedSaveName = "fixedButtonSave_";
    public const float ErrorPitch = 1.2f;
    public const float PlayPitch = 1.3f;
    public const float RecordPitch = 1.1f;
    private const float RayLength = 1000;

    public RecordingManager? recordingManager;
    public InitializeSoundClips? initializeSoundClips;
    public string buttonPlayName = "buttonPlay_";
    public string buttonSaveName = "buttonSave_";
    public AudioClip? clickSound;
    public AudioClip? errorSound;
    public SceneObject? audioParent;
    public List<AudioSource> audioComponents = new();

    private AudioSource? _audio;

    /// <summary>Grey within the tolerance the content uses for disabled buttons.</summary>
    public static bool IsGrey(Color c)
    {
        var grey = Color.Grey;
        // The distance is squared, so the limit of 1e-10 means a distance of 0.00001: one channel
        // off by 0.001 gives 0.000001 and no longer counts as grey.
        var d = Vector4.DistanceSquared(c.ToVector4(), grey.ToVector4());
        return d < 1e-10f;
    }

    protected override void Start()
    {
        recordingManager = RecordingManager.instance;
        initializeSoundClips = InitializeSoundClips.instance;
        _audio = GetComponent<AudioSource>();
        audioComponents = audioParent?.GetComponentsInChildren<AudioSource>(includeInactive: true).ToList() ?? new List<AudioSource>();
    }

    protected override void Update()
    {
        // The tests run left to right, so the camera is looked up only once loading is done and a
        // press has begun, and a point outside its view does not reach the raycast.
        if (initializeSoundClips is not { isInitialized: true } || !Input.GetMouseButtonDown(0) || Camera.Main(World) is not { } camera
            || !camera.ContainsScreenPoint(Input.MousePosition))
        {
            return;
        }
        if (!PhysicsScene.Of(World).Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit, RayLength))
        {
            return;
        }
        // The button must sit two levels below its slot; a hit on anything else ends here, before
        // the other sounds are silenced.
        var handler = hit.Transform.Parent?.Parent?.SceneObject.GetComponent<RecordPlayButtonHandler>();
        if (handler is null)
        {
            return;
        }
        var name = hit.SceneObject.Name;
        Log.Debug("Button " + name);
        Log.Debug("pbHandler.recordMsgNumber " + handler.recordMsgNumber);
        foreach (var source in audioComponents)
        {
            source.Enabled = false;
        }
        Press(hit.SceneObject, name, handler.recordMsgNumber);
    }

    private void Press(SceneObject button, string name, int n)
    {
        if (name == buttonPlayName)
        {
            Play(button, n, isFixed: false);
        }
        if (name == FixedPlayName)
        {
            Play(button, n, isFixed: true);
        }
        if (name == buttonSaveName || name == FixedSaveName)
        {
            recordingManager?.OnRecordButtonPress(n, name == FixedSaveName);
            Pulse(button);
            Sound(RecordPitch, clickSound);
        }
    }

    private void Play(SceneObject button, int n, bool isFixed)
    {
        // The material's colour is what marks a button as disabled; one without a renderer or
        // material counts as enabled.
        if (button.GetComponent<Renderer>()?.SharedMaterial is { } material && IsGrey(material.Color))
        {
            Sound(ErrorPitch, errorSound);
            return;
        }
        if (recordingManager is null || recordingManager.isrecordingSessionActive)
        {
            return;
        }
        recordingManager.OnPlayButtonPress(n, isFixed);
        Pulse(button);
        Sound(PlayPitch, clickSound);
    }

    private void Pulse(SceneObject button)
    {
        button.Transform.LocalScale = Vector3.One;
        var tweens = TweenEngine.Of(World);
        // A pulse still running is left to finish, so quick presses do not stack tweens. A new one
        // squashes the button to half its local Y scale in 0.1 s, and the ping-pong brings it
        // back.
        if (!tweens.IsAnimating(button))
        {
            tweens.ScaleLocal(button.Transform, new Vector3(1.1f, 0.5f, 1.1f), 0.1f).SetEase(Ease.InOutCubic).SetPingPong(1);
        }
    }

    private void Sound(float pitch, AudioClip? clip)
    {
        if (_audio is null)
        {
            return;
        }
        _audio.pitch = pitch;
        if (clip is not null)
        {
            _audio.PlayOneShot(clip);
        }
    }
}
