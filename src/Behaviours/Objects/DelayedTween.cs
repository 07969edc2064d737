using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Tweens;

namespace Trailbook.Behaviours.Objects;

/// <summary>After a delay, rewinds the "popup" tweens to their first frame and holds them there.</summary>
public sealed class DelayedTween : Behaviour
{
    public const string PopupId = "popup";

    public void DelayTween(float delay) => StartRoutine(Rewind(delay));

    private IEnumerator Rewind(float delay)
    {
        Log.Info("Playing");
        yield return new WaitForSeconds(delay);
        var tweens = TweenEngine.Of(World);
        tweens.Restart(PopupId);
        tweens.Pause(PopupId);
    }
}
