namespace Trailbook.Engine.Rendering;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/>, one material per pass list.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;

    internal override void AddTo(Core.FrameFingerprint print)
    {
        base.AddTo(print);
        var mesh = Mesh;
        print.Add(mesh);
        print.Add(mesh?.Version);
        print.Add(mesh?.UvVersion);
    }

    public override Bounds Bounds => Mesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
