using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>Shows a child object and an overlay while the page is found, with the page's sound, renderers and colliders.</summary>
public sealed class OstrelTrackable : TrackableHandler
{
    private const ContentParts Switched = ContentParts.AudioSources | ContentParts.Renderers | ContentParts.Colliders;

    public SceneObject? childToDisable;
    public SceneObject? canvas;

    // Hidden on waking, before the page can answer.
    protected override void Awake() => Hide();

    protected override void Start()
    {
        base.Start();
        if (childToDisable is null && Transform.ChildCount > 0)
        {
            childToDisable = Transform.GetChild(0).SceneObject;
        }
    }

    public override void OnTrackingFound()
    {
        childToDisable?.SetActive(true);
        canvas?.SetActive(true);
        ContentSwitch.Set(SceneObject, true, Switched);
        LogFound();
    }

    public override void OnTrackingLost()
    {
        Hide();
        LogLost();
    }

    private void Hide()
    {
        ContentSwitch.Set(SceneObject, false, Switched);
        childToDisable?.SetActive(false);
        canvas?.SetActive(false);
    }
}
