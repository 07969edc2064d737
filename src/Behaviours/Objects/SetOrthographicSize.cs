using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours.Objects;

/// <summary>Keeps its orthographic camera's size at five times its parent's depth scale.</summary>
public sealed class SetOrthographicSize : Behaviour
{
    protected override void Update()
    {
        if (GetComponent<Camera>() is { } camera && Transform.Parent is { } parent)
        {
            camera.orthographicSize = parent.LocalScale.Z * 5;
        }
    }
}
