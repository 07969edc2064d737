using Trailbook.Engine.Animation;

namespace Trailbook.AR;

/// <summary>Plays the model's "ExplodeTower" state each time the page comes into direct view.</summary>
public sealed class AnimTrackable : NarrowTrackableHandler
{
    public const string ExplodeState = "ExplodeTower";

    public Animator? animationExplode;

    protected override void Start()
    {
        ReportMissing(animationExplode, nameof(animationExplode));
        base.Start();
    }

    protected override void OnShown() => animationExplode?.Play(ExplodeState);
}
