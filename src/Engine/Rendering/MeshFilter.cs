using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Holds the mesh its object's renderer draws. <see cref="Mesh"/> gives this filter its own copy
/// the first time it is read, so edits do not reach other objects sharing the mesh;
/// <see cref="SharedMesh"/> is the mesh as assigned. Scene files set "mesh" (an asset) or
/// "primitive" ("Plane", "Quad", "Cube" or "Sphere").
/// </summary>
public sealed class MeshFilter : Component
{
    [SceneField] private Mesh? mesh;
    [SceneField] private string primitive = "";
    private bool _owned;

    public Mesh? SharedMesh
    {
        get
        {
            if (mesh is null && primitive.Length > 0)
            {
                mesh = Primitive(primitive);
                _owned = true;
            }
            return mesh;
        }
        set
        {
            mesh = value;
            _owned = false;
        }
    }

    public Mesh? Mesh
    {
        get
        {
            var shared = SharedMesh;
            if (shared is not null && !_owned)
            {
                mesh = shared.Clone();
                _owned = true;
            }
            return mesh;
        }
        set
        {
            mesh = value;
            _owned = true;
        }
    }

    private static Mesh Primitive(string name) => name switch
    {
        "Plane" => Mesh.Plane(),
        "Quad" => Mesh.Quad(),
        "Cube" => Mesh.Cube(),
        "Sphere" => Mesh.Sphere(),
        _ => throw new InvalidOperationException($"no primitive mesh named \"{name}\" (Plane, Quad, Cube, Sphere)"),
    };
}
