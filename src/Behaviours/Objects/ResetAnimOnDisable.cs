using Trailbook.Engine.Animation;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Puts its object's animation back to the start whenever the object is switched off.</summary>
public sealed class ResetAnimOnDisable : Behaviour
{
    protected override void OnDisable()
    {
        var animation = GetComponent<Animation>();
        animation?.Rewind();
        animation?.Stop();
    }
}
