using System.Numerics;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// A page whose content object keeps floating in front of the persistent-objects camera after the
/// page is lost, until the reset button puts it back. The report made at registration never makes
/// it float: the page has to have been found first.
/// </summary>
public abstract class PersistentTrackable : TrackableHandler
{
    public SceneObject? persistentObject;
    public PersistentObjectManager? pom;
    public bool isPersistent;
    public bool isTracked;
    public Vector3 originalPosition;
    public bool laidFlat;
    public AudioSource? audioSource;

    private bool firstRun = true;
    private Quaternion _originalRotation = Quaternion.Identity;
    private Vector3 _originalScale = Vector3.One;

    /// <summary>Where the content sits on its page, scene-authored turn and size included.</summary>
    internal LocalPose PoseOnPage => new(originalPosition, _originalRotation, _originalScale);

    /// <summary>The content may be taken off the page: it was found, and not only at registration.</summary>
    protected bool MayFloat => isTracked && !firstRun && pom is not null && persistentObject is not null;

    protected override void Start()
    {
        pom = PersistentObjectManager.instance;
        if (pom is null)
        {
            Log.Error($"{Name}: no {nameof(PersistentObjectManager)} in the scene, so its content cannot float");
        }
        if (persistentObject is null && Transform.ChildCount > 0)
        {
            persistentObject = Transform.GetChild(0).SceneObject;
        }
        ReportMissing(persistentObject, nameof(persistentObject));
        if (persistentObject is not null)
        {
            var onPage = LocalPose.Of(persistentObject.Transform);
            (originalPosition, _originalRotation, _originalScale) = (onPage.Position, onPage.Rotation, onPage.Scale);
            OnStartHide(persistentObject);
        }
        audioSource = GetComponent<AudioSource>();
        base.Start();
    }

    public override void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus) =>
        DispatchWithStatusLines(previousStatus, newStatus);

    public override void OnTrackingFound()
    {
        Log.Debug("OnTrackingFound");
        PlayOnFound();
        if (pom?.currentPot is { } floating && floating != this)
        {
            pom.ResetPersistentObject();
        }
        ContentSwitch.Set(SceneObject, true, ContentParts.PageContent);
        persistentObject?.SetActive(true);
        isTracked = true;
    }

    public override void OnTrackingLost()
    {
        Log.Debug($"OnTrackingLost {(firstRun ? "True" : "False")}");
        ContentSwitch.Set(SceneObject, false, ContentParts.PageContent);
        OnLost();
        isTracked = false;
        firstRun = false;
    }

    protected virtual void OnStartHide(SceneObject content)
    {
    }

    protected abstract void PlayOnFound();

    /// <summary>The kind's own part of the lost step: float the content, or pause the sound.</summary>
    protected abstract void OnLost();

    protected abstract void HandOverTo(PersistentObjectManager manager);

    /// <summary>Moves the content onto the manager's anchor; the sound goes on.</summary>
    protected void Float()
    {
        var manager = pom!;
        var content = persistentObject!;
        HandOverTo(manager);
        manager.previousPosition = content.Transform.LocalPosition;
        content.Transform.SetParent(manager.objectTarget?.Transform, worldPositionStays: false);
        LocalPose.Identity.ApplyTo(content.Transform);
        if (laidFlat)
        {
            content.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        }
        Enabled = false;
        isPersistent = true;
    }
}
