using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours;

/// <summary>Hides a label for good once its model has been scaled up past the point where the label gets in the way.</summary>
public sealed class LabellingHandler : Behaviour
{
    private const double HideAboveScale = 2.3;

    public SceneObject? objectLabel;
    public SceneObject? label;

    protected override void Start()
    {
        if (objectLabel is null || label is null)
        {
            Log.Warning($"{Name}: LabellingHandler needs the watched object and the label");
        }
    }

    protected override void Update()
    {
        if (objectLabel is null || label is null || objectLabel.IsDestroyed || label.IsDestroyed)
        {
            return;
        }
        // Compared in double so that the float nearest 2.3, just below it, keeps the label.
        if ((double)objectLabel.Transform.LocalScale.X > HideAboveScale)
        {
            label.SetActive(false);
        }
    }
}
