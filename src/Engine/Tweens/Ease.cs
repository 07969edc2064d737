namespace Trailbook.Engine.Tweens;

/// <summary>How a tween's progress maps onto its way from start to end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
    OutBounce,
    InElastic,
    OutElastic,
}
