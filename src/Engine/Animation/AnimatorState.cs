namespace Trailbook.Engine.Animation;

/// <summary>One state of an animator: a name and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public bool loop;
    public float speed = 1f;
}
