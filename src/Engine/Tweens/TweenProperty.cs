namespace Trailbook.Engine.Tweens;

/// <summary>The transform value a tween drives.</summary>
public enum TweenProperty
{
    LocalPosition,
    LocalScale,
}
