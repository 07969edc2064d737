/*
 * Checks the built-in meshes and one loaded model for size, texture coordinates and winding, and
 * then the rules for changing a mesh. The winding theory gets each mesh by name through Make,
 * which loads the house model for names that are not primitives. The last two tests cover copying:
 * arrays handed out by a mesh are detached from it, and a mesh filter detaches its object from a
 * shared mesh.
 */
using System.Numerics;
using Trailbook.Engine.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Rendering.Models;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Meshes => new() { "Plane", "Quad", "Cube", "Sphere", "House walls", "House roof" };

    /// <summary>
    /// A house name is matched against "House " and the part's material name in lower case, so
    /// "House walls" finds the part whose material is Walls. Single throws if no part or more than
    /// one fits.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Plane" => Mesh.Plane(),
        "Quad" => Mesh.Quad(),
        "Cube" => Mesh.Cube(),
        "Sphere" => Mesh.Sphere(),
        _ => House().Parts.Single(p => "House " + p.Material.Name.ToLowerInvariant() == name).Mesh,
    };

    private static ModelAsset House()
    {
        // Works without a host: a new database gets its loaders from the two Register calls and
        // then reads the model from the test content folder.
        var assets = new AssetDatabase();
        RenderingAssets.Register(assets, new Trailbook.Engine.Storage.AppConfig());
        ModelAssets.Register(assets, new Trailbook.Engine.Storage.AppConfig());
        return assets.Load<ModelAsset>(new FolderContentSource(TestContent.Folder()), "models/House.gltf");
    }

    [Fact]
    public void The_plane_is_10_by_10_units_in_local_x_z_with_11_by_11_vertices_facing_up()
    {
        var plane = Mesh.Plane();
        // Ten squares a side need 11 vertices a side, and 11 times 11 is 121.
        Assert.Equal(121, plane.VertexCount);
        Assert.Equal(new Vector3(10, 0, 10), plane.Bounds.Size);
        Assert.Equal(Vector3.Zero, plane.Bounds.Center);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var vertices = plane.Vertices;
        var uv = plane.Uv;
        // IndexOf compares exactly and gives -1 for a missing vertex, which fails the lookup, so
        // the corners must lie at exactly 5 and -5. The three corners show that u grows with x and
        // v with z.
        Assert.Equal(Vector2.Zero, uv[Array.IndexOf(vertices, new Vector3(-5, 0, -5))]);
        Assert.Equal(Vector2.One, uv[Array.IndexOf(vertices, new Vector3(5, 0, 5))]);
        Assert.Equal(new Vector2(1, 0), uv[Array.IndexOf(vertices, new Vector3(5, 0, -5))]);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Faces_of_primitives_and_loaded_models_wind_clockwise_towards_their_normals(string name)
    {
        var mesh = Make(name);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            // Points to the side from which the corners run clockwise in the engine's left-handed
            // axes. With a at the origin, b at (0, 0, 1) and c at (1, 0, 0) it is (0, 1, 0), as
            // for a floor seen from above.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no facing, so its cross product would say nothing.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // Only the sign of the dot product is used, so the sum needs no normalising.
            var normal = normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name} triangle {t / 3} faces away from its normals");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_z_and_cube_and_sphere_fill_a_unit_box()
    {
        Assert.All(Mesh.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1, 1, 0), Mesh.Quad().Bounds.Size);
        Assert.Equal(Vector3.One, Mesh.Cube().Bounds.Size);
        Assert.True(Vector3.Distance(Vector3.One, Mesh.Sphere().Bounds.Size) < 1e-3f);
    }

    [Fact]
    public void Arrays_are_copies_and_changes_bump_the_version_texture_coordinates_their_own_while_bad_indices_are_refused()
    {
        var mesh = Mesh.Quad();
        var (version, uvVersion) = (mesh.Version, mesh.UvVersion);
        var uv = mesh.Uv;
        // Changes the caller's array only; the mesh must not see the value until the array is
        // assigned back.
        uv[0] = new Vector2(9, 9);
        Assert.NotEqual(new Vector2(9, 9), mesh.Uv[0]);
        mesh.Uv = uv;
        Assert.Equal(new Vector2(9, 9), mesh.Uv[0]);
        mesh.SetUVs(new Vector2[mesh.VertexCount]);
        Assert.Equal(Vector2.Zero, mesh.Uv[0]);
        // The setter and SetUVs each raise UvVersion by one and leave Version alone, so a change
        // of texture coordinates can be told from one of the geometry.
        Assert.Equal((version, uvVersion + 2), (mesh.Version, mesh.UvVersion));
        // Assigning equal values still counts as a change.
        mesh.Normals = mesh.Normals;
        Assert.True(mesh.Version > version);
        Assert.Throws<ArgumentException>(() => mesh.SetUVs([Vector2.Zero]));
        // A quad has four vertices, so 3 is the last valid index and 4 is one too far.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]);
    }

    [Fact]
    public void A_mesh_filter_gives_its_object_a_copy_of_a_shared_mesh_on_first_change()
    {
        using var host = new HeadlessHost();
        var shared = Mesh.Plane();
        var first = host.CreateObject("a").AddComponent<MeshFilter>();
        var second = host.CreateObject("b").AddComponent<MeshFilter>();
        first.SharedMesh = shared;
        second.SharedMesh = shared;
        // Reading Mesh, unlike SharedMesh, gives this filter a mesh of its own, and later reads
        // return that same one.
        var own = first.Mesh!;
        own.Uv = new Vector2[own.VertexCount];
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Mesh);
        Assert.Same(shared, second.SharedMesh);
        // The copy's coordinates are now all zero, so a one here shows that the two meshes do not
        // share the array.
        Assert.Equal(Vector2.One, shared.Uv[^1]);
    }
}
