using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis; the first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => GraphicsDevice.Of(World).Add(this);

    protected override void OnDisable() => GraphicsDevice.Of(World).Remove(this);
}
