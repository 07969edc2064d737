using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Tweens;

/// <summary>
/// A tween that a scene file sets up on an object: it starts before the object's first frame,
/// with an id that behaviours can restart and pause it by. Ping-pong cycles of 0 play it once,
/// -1 for ever.
/// </summary>
public sealed class TweenOnStart : Behaviour
{
    public TweenProperty property = TweenProperty.LocalScale;
    public Vector3 to = Vector3.One;
    public float duration = 1;
    public Ease ease = Ease.Linear;
    public float delay;
    public string id = "";
    public int pingPongCycles;

    /// <summary>The tween made at start; null before.</summary>
    public Tween? Tween { get; private set; }

    protected override void Start()
    {
        var engine = TweenEngine.Of(World);
        var tween = property == TweenProperty.LocalPosition
            ? engine.MoveLocal(Transform, to, duration)
            : engine.ScaleLocal(Transform, to, duration);
        tween.SetEase(ease).SetDelay(delay);
        if (id.Length > 0)
        {
            tween.SetId(id);
        }
        if (pingPongCycles != 0)
        {
            tween.SetPingPong(pingPongCycles);
        }
        Tween = tween;
    }
}
