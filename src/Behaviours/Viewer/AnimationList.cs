using Trailbook.Engine.Objects;
using AnimationComponent = Trailbook.Engine.Animation.Animation;

namespace Trailbook.Behaviours.Viewer;

/// <summary>The names of its model's animation clips, in the order the animation component lists them.</summary>
public sealed class AnimationList : Behaviour
{
    public string[]? AnimationClipName;

    public string[]? ReturnAnimationList() => AnimationClipName;

    protected override void Awake()
    {
        var states = GetComponent<AnimationComponent>()?.States;
        if (states is { Count: > 0 })
        {
            AnimationClipName = states.Select(s => s.Name).ToArray();
        }
    }
}
