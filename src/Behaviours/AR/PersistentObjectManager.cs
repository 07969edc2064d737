using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>
/// Holds the one object of the scene that floats in front of the persistent-objects camera after
/// its page was lost, and puts it back on its page when the reset button is pressed. Either kind
/// of persistent page can hand its object over; a new object always sends the floating one home
/// first, whatever its kind, so none is left at the anchor unheld.
/// </summary>
public sealed class PersistentObjectManager : Behaviour
{
    /// <summary>The layer only the persistent-objects camera draws.</summary>
    public const int FloatingLayer = 11;
    public const string PersistentCameraName = "Camera - Persistent Objects";

    public static PersistentObjectManager? instance;

    public SceneObject? objectTarget;
    public SceneObject? persistentObject;
    public SceneObject? resetButton;
    public Vector3 previousPosition;
    public PersistentObjectTrackable? currentPot;
    public PersistentReareTrackable? currentPrt;

    private PersistentTrackable? Floating => (PersistentTrackable?)currentPot ?? currentPrt;

    // The reset button hides as the manager wakes, while nothing floats.
    protected override void Awake()
    {
        instance = this;
        resetButton?.SetActive(false);
    }

    protected override void Start()
    {
        if (objectTarget is null)
        {
            Log.Error($"{Name}: {nameof(objectTarget)} is not set, floating objects have no anchor");
        }
    }

    public void Initialize(PersistentObjectTrackable pot) => TakeOver(pot);

    public void Initialize(PersistentReareTrackable prt) => TakeOver(prt);

    public void ResetPersistentObject()
    {
        Log.Debug("Resetting");
        var held = Floating;
        if (held is null)
        {
            return;
        }
        held.Enabled = true;
        resetButton?.SetActive(false);
        if (persistentObject is { } content)
        {
            content.Transform.SetParent(held.Transform, worldPositionStays: false);
            held.PoseOnPage.ApplyTo(content.Transform);
            SetLayer(content, 0);
            if (!held.isTracked)
            {
                ContentSwitch.Set(content, false, ContentParts.PageContent);
                held.audioSource?.Pause();
                content.SetActive(false);
            }
        }
        held.isPersistent = false;
        if (held == currentPot)
        {
            currentPot = null;
        }
        else
        {
            currentPrt = null;
        }
        persistentObject = null;
    }

    private void TakeOver(PersistentTrackable handler)
    {
        if (Floating == handler)
        {
            return;
        }
        if (Floating is not null)
        {
            ResetPersistentObject();
        }
        switch (handler)
        {
            case PersistentObjectTrackable pot:
                currentPot = pot;
                break;
            case PersistentReareTrackable prt:
                currentPrt = prt;
                break;
        }
        persistentObject = handler.persistentObject;
        if (persistentObject is null)
        {
            return;
        }
        SetLayer(persistentObject, FloatingLayer);
        ContentSwitch.Set(persistentObject, true, ContentParts.PageContent);
        persistentObject.SetActive(true);
        resetButton?.SetActive(true);
    }

    private static void SetLayer(SceneObject root, int layer)
    {
        foreach (var below in root.SelfAndDescendants())
        {
            below.Layer = layer;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
