using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>
/// A loaded 3D model: a tree of nodes with meshes and materials. Instances share the meshes and
/// materials (renderers copy them on first change, as usual).
/// </summary>
public sealed class ModelAsset
{
    public ModelAsset(string name, IReadOnlyList<ModelNode> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }

    public IReadOnlyList<ModelNode> Roots { get; }

    /// <summary>Every mesh of the model, depth first.</summary>
    public IEnumerable<ModelPart> Parts => Roots.SelectMany(Flatten).SelectMany(n => n.Parts);

    /// <summary>Creates the nodes as objects under <paramref name="parent"/>; a node with several parts gets a child per part.</summary>
    public void Instantiate(World world, Transform parent)
    {
        foreach (var root in Roots)
        {
            Create(world, root, parent);
        }
    }

    private static void Create(World world, ModelNode node, Transform parent)
    {
        var sceneObject = world.CreateObject(node.Name, parent);
        var transform = sceneObject.Transform;
        transform.LocalPosition = node.Position;
        transform.LocalRotation = node.Rotation;
        transform.LocalScale = node.Scale;
        sceneObject.Layer = parent.SceneObject.Layer;
        if (node.Parts.Count == 1)
        {
            AddPart(sceneObject, node.Parts[0]);
        }
        else
        {
            for (var i = 0; i < node.Parts.Count; i++)
            {
                var child = world.CreateObject($"{node.Name}_{i}", transform);
                child.Layer = sceneObject.Layer;
                AddPart(child, node.Parts[i]);
            }
        }
        foreach (var child in node.Children)
        {
            Create(world, child, transform);
        }
    }

    private static void AddPart(SceneObject target, ModelPart part)
    {
        target.AddComponent<MeshFilter>().SharedMesh = part.Mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = part.Material;
    }

    private static IEnumerable<ModelNode> Flatten(ModelNode node) => new[] { node }.Concat(node.Children.SelectMany(Flatten));
}
