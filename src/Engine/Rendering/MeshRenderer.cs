namespace Trailbook.Engine.Rendering;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/>, one material per pass list.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds Bounds => Mesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
