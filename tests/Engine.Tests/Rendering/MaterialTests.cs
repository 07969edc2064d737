/*
 * Checks how shaders are looked up, how materials store and copy their values, and how scene files
 * bring materials and models into a world. The first two tests work on shaders and materials
 * directly, while the others build a HeadlessHost. For a scene test, asset bytes go into
 * host.Scenes under the path that the JSON names, then LoadScene builds the objects, and the
 * assertions read them back from host.World. PartCounter is a small behaviour that the last test
 * uses to see what exists at the moment it wakes.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Shipped_shaders_are_found_by_name_with_their_properties()
    {
        var outline = Shader.Find("Outline");
        Assert.NotNull(outline);
        Assert.Equal(ShaderPropertyType.Vector, outline.Properties["_OutlineColor"]);
        Assert.Equal(ShaderPropertyType.Float, outline.Properties["_Outline"]);
        Assert.Equal(2, outline.Passes.Count);
        Assert.Equal(CullMode.Front, outline.Passes[0].Cull);
        Assert.True(outline.HasProperty("_MainTex"));
        // The outline's second pass has to equal Diffuse's first one, so the object itself is
        // shaded as Diffuse does, after the pass that culls front faces.
        Assert.Equal(Shader.Find("Diffuse")!.Passes[0], outline.Passes[1]);
        Assert.True(Shader.Find("Unlit/Texture")!.HasProperty("_MainTex"));
        Assert.False(Shader.Find("Unlit/Texture")!.HasProperty("_Color"));
        // The model-view-projection name is known to the Shader class but must not be reported as
        // a property of the material.
        Assert.False(Shader.Find("Diffuse")!.HasProperty(Shader.ModelViewProjection));
        Assert.Null(Shader.Find("No/Such"));
        Assert.StartsWith("#version 330", Shader.Find("Diffuse")!.Passes[0].VertexSource);
    }

    [Fact]
    public void Properties_keep_their_values_across_a_shader_change_and_copies_are_independent()
    {
        var material = new Material(Shader.Find("Diffuse")!);
        Assert.Equal(Color.White, material.Color);
        var texture = new Texture2D(2, 2);
        material.MainTexture = texture;
        material.SetFloat("_Outline", 0.02f);
        material.SetInt("_orientation", 11);
        material.SetColor("_OutlineColor", Color.Red);
        material.SetMatrix("_MATRIX_MVP", Matrix4x4.CreateTranslation(1, 2, 3));
        // The values above were set while Diffuse was the shader. Reading them back after the
        // switch shows that the material holds them by name and doesn't drop them with the old
        // shader.
        material.Shader = Shader.Find("Outline")!;
        Assert.True(material.HasProperty("_Outline"));
        Assert.Equal(0.02f, material.GetFloat("_Outline"));
        Assert.Equal(11, material.GetInt("_orientation"));
        Assert.Equal(Color.Red, material.GetColor("_OutlineColor"));
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), material.GetMatrix("_MATRIX_MVP"));

        var copy = new Material(material);
        copy.Color = Color.Blue;
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void Renderers_copy_shared_materials_on_first_use_of_their_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Find("Diffuse")!);
        var a = host.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy, which also becomes its
        // SharedMaterial. That is why the green shows up in a.SharedMaterial below, while shared
        // and b stay as they were.
        a.Material.Color = Color.Green;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        // With no material assigned, the first read of Material still has to supply one, and it
        // uses the Diffuse shader.
        var bare = host.CreateObject("c").AddComponent<MeshRenderer>();
        bare.Material.Color = Color.Red;
        Assert.Equal("Diffuse", bare.SharedMaterial!.Shader.Name);
    }

    [Fact]
    public void Scene_files_bind_material_files_models_and_primitive_meshes()
    {
        using var host = new HeadlessHost();
        host.Scenes.Add("models/House.gltf", File.ReadAllBytes(Path.Combine(TestContent.Folder(), "models", "House.gltf")));
        host.Scenes.Add("materials/red.material.json", """{ "shader": "Outline", "color": "#FF0000", "floats": { "_Outline": 0.05 }, "colors": { "_OutlineColor": [0, 1, 0, 1] } }""");
        host.AddScene("Look", """
            { "objects": [
              { "id": "box", "name": "Box", "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "materials/red.material.json" } ] } } ] },
              { "id": "house", "name": "House", "layer": 9, "components": [
                { "type": "ModelInstance", "fields": { "model": { "asset": "models/House.gltf" } } } ] } ] }
            """);
        host.World.Scenes.LoadScene("Look");

        var box = host.World.Find("Box")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Vector3.One, box.Mesh!.Bounds.Size);
        Assert.Equal(Color.Red, box.SharedMaterial!.Color);
        Assert.Equal(0.05f, box.SharedMaterial.GetFloat("_Outline"), 5);
        // The file gives this colour as an array of four numbers and the main colour as a hex
        // string; both notations must bind.
        Assert.Equal(Color.Green, box.SharedMaterial.GetColor("_OutlineColor"));
        var parts = host.World.Find("House")!.GetComponentsInChildren<MeshRenderer>();
        // The order matters here: parts[0] is taken as the walls and parts[1] as the roof further
        // down.
        Assert.Equal(["Walls", "Roof"], parts.Select(p => p.SharedMaterial!.Name));
        // Layer 9 is set only on the House object in the file, so the parts must take it over from
        // there.
        Assert.All(parts, p => Assert.Equal(9, p.SceneObject.Layer));
        var walls = parts[0].Bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 0.8f, 1), walls.Size) < 1e-4f);
        Assert.True(parts[1].Bounds.Max.Y > 1.29f);
    }

    [Fact]
    public void A_behaviour_listed_before_a_model_finds_the_models_parts_when_it_wakes()
    {
        using var host = new HeadlessHost();
        // The scene file names PartCounter as a component type, so it must be registered before
        // the scene is loaded.
        host.World.Scenes.Types.Register(typeof(PartCounter));
        host.Scenes.Add("models/House.gltf", File.ReadAllBytes(Path.Combine(TestContent.Folder(), "models", "House.gltf")));
        // The viewer comes first in the file and refers forward to "house". The test passes only
        // if the model's parts are built before any Awake that looks for them, whatever the order
        // in the file.
        host.AddScene("Viewer", """
            { "objects": [
              { "name": "Viewer", "components": [ { "type": "PartCounter", "fields": { "model": { "ref": "house" } } } ] },
              { "id": "house", "name": "House", "components": [
                { "type": "ModelInstance", "fields": { "model": { "asset": "models/House.gltf" } } } ] } ] }
            """);
        host.World.Scenes.LoadScene("Viewer");

        Assert.Equal(2, host.World.Find("Viewer")!.GetComponent<PartCounter>()!.PartsAtWake);
        Assert.Equal(2, host.World.Find("House")!.GetComponentsInChildren<MeshRenderer>().Length);
    }

    /// <summary>
    /// Counts the renderers below the model during Awake and keeps the number, because a count
    /// taken after loading would be 2 even if the parts had arrived too late.
    /// </summary>
    public sealed class PartCounter : Behaviour
    {
        /// <summary>
        /// Filled from the "model" key of the scene file, so the name must match that key. Awake
        /// relies on it being set already.
        /// </summary>
        public SceneObject? model;

        public int PartsAtWake { get; private set; }

        protected override void Awake() => PartsAtWake = model!.GetComponentsInChildren<MeshRenderer>().Length;
    }
}
