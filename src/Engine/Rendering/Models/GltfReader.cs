/*
 * Converts a glTF file into a ModelAsset in one recursive pass. Read parses the file through the
 * content source and picks a scene, then Node converts each node and its children, calling Mesh
 * and MaterialOf for each triangle primitive. The materials dictionary made in Read travels down
 * the recursion, so primitives that name the same source material share one engine material. The z
 * mirror is split between Node (placement) and Mesh (geometry and winding), and these must change
 * together or parts end up misplaced or inside out.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Gltf = SharpGLTF.Schema2;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>
/// Reads glTF 2.0 (".gltf" with its buffers and images beside it, or ".glb") into engine space:
/// glTF is right-handed, so z is mirrored (positions, normals, rotations) and, as a mirror turns
/// winding round, each triangle's corners are reversed to keep its front face; texture v is
/// flipped to start at the bottom.
/// </summary>
internal static class GltfReader
{
    /// <param name="maxImageSide">the longest side of an image a material may take; a larger one leaves the material untextured</param>
    public static ModelAsset Read(IContentSource source, string path, int maxImageSide)
    {
        ModelRoot root;
        try
        {
            // The folder keeps its slash: "models/tree.gltf" gives "models/", and a bare file name
            // gives an empty prefix.
            var folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
            // Names inside a glTF file are URIs, so "my%20wood.png" must become "my wood.png"
            // before it is looked up beside the model.
            var context = ReadContext.Create(name => ReadAll(source, folder + Uri.UnescapeDataString(name)));
            using var stream = source.Open(path);
            root = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not (IOException or OutOfMemoryException))
        {
            // IOException and OutOfMemoryException pass through unwrapped, so a failed read is not
            // reported as a malformed model.
            throw new InvalidDataException($"{path} is not a readable glTF model: {e.Message}", e);
        }
        var materials = new Dictionary<Gltf.Material, Material>();
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        // A file without scenes gives a model with no roots. ToList converts the nodes here, so a
        // bad mesh throws from Read and not when the asset is first enumerated.
        var nodes = scene is null ? [] : scene.VisualChildren.Select(n => Node(n, materials, maxImageSide)).ToList();
        return new ModelAsset(Path.GetFileNameWithoutExtension(path), nodes);
    }

    private static ArraySegment<byte> ReadAll(IContentSource source, string path)
    {
        using var stream = source.Open(path);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new ArraySegment<byte>(copy.ToArray());
    }

    private static ModelNode Node(Node node, Dictionary<Gltf.Material, Material> materials, int maxImageSide)
    {
        var local = node.LocalTransform;
        var parts = new List<ModelPart>();
        if (node.Mesh is { } mesh)
        {
            // Points, lines, strips and fans are dropped. A node left without parts is still kept,
            // because its children depend on its transform.
            foreach (var primitive in mesh.Primitives.Where(p => p.DrawPrimitiveType == PrimitiveType.TRIANGLES))
            {
                parts.Add(new ModelPart(Mesh(primitive, mesh.Name), MaterialOf(primitive.Material, materials, maxImageSide)));
            }
        }
        var t = local.Translation;
        var r = local.Rotation;
        // Mirroring z negates the rotation's x and y and keeps z and w: a quarter turn about y,
        // (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707), while a turn about z is unchanged.
        // Scale has no direction, so it stays as it is.
        return new ModelNode(
            node.Name ?? "Node",
            new Vector3(t.X, t.Y, -t.Z),
            Quaternion.Normalize(new Quaternion(-r.X, -r.Y, r.Z, r.W)),
            local.Scale,
            parts,
            node.VisualChildren.Select(c => Node(c, materials, maxImageSide)).ToList());
    }

    private static Mesh Mesh(MeshPrimitive primitive, string? name)
    {
        var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new InvalidDataException($"mesh {name} has a primitive without positions");
        var vertices = positions.Select(p => new Vector3(p.X, p.Y, -p.Z)).ToArray();
        // Missing normals or texture coordinates become empty arrays, which Mesh.Set accepts; any
        // other count than one per vertex makes it throw.
        var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(n => new Vector3(n.X, n.Y, -n.Z)).ToArray() ?? [];
        var uv = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().Select(t => new Vector2(t.X, 1f - t.Y)).ToArray() ?? [];
        // Corners (0, 1, 2) become (0, 2, 1), undoing the winding change that the z mirror causes.
        var triangles = primitive.GetTriangleIndices().SelectMany(t => new[] { t.A, t.C, t.B }).ToArray();
        var result = new Mesh { Name = name ?? "Mesh" };
        result.Set(vertices, uv, normals, triangles);
        // This has to follow Set, since the normals are computed from the mirrored vertices and
        // reversed corners stored there.
        if (normals.Length == 0)
        {
            result.RecalculateNormals();
        }
        return result;
    }

    private static Material MaterialOf(Gltf.Material? source, Dictionary<Gltf.Material, Material> materials, int maxImageSide)
    {
        var diffuse = Shader.Find("Diffuse")!;
        // With no source material there is no dictionary key, so each such primitive gets a
        // separate default material.
        if (source is null)
        {
            return new Material(diffuse) { Name = "Default" };
        }
        if (materials.TryGetValue(source, out var known))
        {
            return known;
        }
        var material = new Material(diffuse) { Name = source.Name ?? "Material" };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            var c = baseColor.Color;
            material.Color = new Color(c.X, c.Y, c.Z, c.W);
            // The base colour is already set, so a missing, empty or refused image leaves a
            // plainly coloured material instead of failing the model.
            if (baseColor.Texture?.PrimaryImage?.Content.Content is { Length: > 0 } bytes)
            {
                var texture = new Texture2D(1, 1) { Name = source.Name + " base colour" };
                if (texture.LoadImage(bytes.ToArray(), maxImageSide))
                {
                    material.MainTexture = texture;
                }
            }
        }
        // The material is stored even when its image was refused, so later primitives reuse it
        // without decoding the image again.
        materials[source] = material;
        return material;
    }
}
