/*
 * Switches the Animator on its own object between two named states, where StartAnimation and
 * StopAnimation skip a state that is already running so that repeated calls do not restart it.
 */
using Trailbook.Engine.Animation;
using Trailbook.Engine.Objects;

namespace Trailbook.Voice;

/// <summary>The mascot beside a fixed message: idle, or telling while its message plays.</summary>
public sealed class PinnacleAnimationHandler : Behaviour
{
    public const string Idle = "Pinnacle-Idle";
    public const string Info = "Pinnacle-Info";

    public Animator? animator;

    public void StartAnimation()
    {
        if (animator is not null && !animator.IsInState(Info))
        {
            animator.Play(Info);
        }
    }

    public void StopAnimation()
    {
        if (animator is not null && !animator.IsInState(Idle))
        {
            animator.Play(Idle);
        }
    }

    protected override void Start()
    {
        // Without an Animator the field is null and both calls do nothing.
        animator = GetComponent<Animator>();
        animator?.Play(Idle);
    }
}
