using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Switches its object off as soon as it is created.</summary>
public sealed class DisableOnAwake : Behaviour
{
    protected override void Awake() => SceneObject.SetActive(false);
}
