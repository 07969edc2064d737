using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Flips an object between on and off.</summary>
public sealed class ToggleGameobject : Behaviour
{
    public SceneObject? go;

    public void Toggle() => go?.SetActive(!go.ActiveSelf);
}
