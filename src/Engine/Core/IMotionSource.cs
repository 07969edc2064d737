namespace Trailbook.Engine.Core;

/// <summary>Something that changes the screen by itself while it runs (a tween, a sound, a load, the AR camera).</summary>
public interface IMotionSource
{
    /// <summary>True while it needs frames at the full rate.</summary>
    bool IsMoving { get; }
}
