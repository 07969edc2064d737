/*
 * Tests when the graphics device prepares a scene's meshes and materials ahead of drawing them.
 * Host builds a world with a logging backend, an empty Menu scene and a Book scene whose renderers
 * are visible, hidden, switched off or made on waking. The tests load Book in the background or at
 * once, step until the device has no pending warm-ups, and then compare the log, where each entry
 * carries its frame and the scene active at that moment. The two numbers come from the host
 * itself, so the log needs the host it is installed in.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class RenderWarmupTests
{
    /// <summary>Records each warm-up with the frame it came in and the scene active then.</summary>
    private sealed class WarmLog(HeadlessHost host) : IGraphicsBackend
    {
        public List<(string Mesh, string Material, long Frame, string ActiveScene)> Warmed { get; } = new();

        public void Render(CameraRenderRequest request)
        {
        }

        public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new Color32[width * height];

        public void Warm(Mesh mesh, Material material) =>
            Warmed.Add((mesh.Name, material.Name, host.World.Time.FrameCount, host.World.ActiveScene.Name));
    }

    /// <summary>
    /// The caller owns the host and disposes it. The log is installed before any scene loads, so no
    /// warm-up can go unrecorded.
    /// </summary>
    private static HeadlessHost Host(out WarmLog log)
    {
        var host = new HeadlessHost();
        log = new WarmLog(host);
        GraphicsDevice.Of(host.World).Backend = log;
        host.Scenes.Add("models/House.gltf", File.ReadAllBytes(Path.Combine(TestContent.Folder(), "models", "House.gltf")));
        host.Scenes.Add("materials/red.material.json", """{ "shader": "Diffuse", "color": "#FF0000" }""");
        host.Scenes.Add("materials/outline.material.json", """{ "shader": "Outline", "color": "#00FF00" }""");
        host.AddScene("Menu", """{ "objects": [ { "name": "Title" } ] }""");
        // A box drawn twice over, a hidden sphere with the same red (content shown once its page is found), a
        // switched-off quad, and a model whose parts are made only when it wakes.
        host.AddScene("Book", """
            { "objects": [
              { "name": "Box", "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "materials/red.material.json" }, { "asset": "materials/outline.material.json" } ] } } ] },
              { "name": "Hidden", "active": false, "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Sphere" } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "materials/red.material.json" } ] } } ] },
              { "name": "Off", "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Quad" } },
                { "type": "MeshRenderer", "enabled": false, "fields": { "materials": [ { "asset": "materials/red.material.json" } ] } } ] },
              { "name": "House", "components": [
                { "type": "ModelInstance", "fields": { "model": { "asset": "models/House.gltf" } } } ] } ] }
            """);
        // Menu has no meshes, so whatever is logged comes from Book, and the active scene's name
        // tells whether Book was showing yet.
        host.World.Scenes.LoadScene("Menu");
        return host;
    }

    /// <summary>Steps until nothing waits to be warmed: each frame warms for a budget of real time, which a loaded machine's frames may spend on fewer meshes.</summary>
    private static void StepUntilWarmed(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => GraphicsDevice.Of(host.World).PendingWarmups == 0, 100), "meshes still wait to be warmed after 100 frames");

    [Fact]
    public async Task A_scene_waiting_behind_a_loading_screen_has_its_meshes_warmed_before_it_shows_and_its_woken_parts_after()
    {
        using var host = Host(out var log);
        var load = host.World.Scenes.LoadSceneAsync("Book");
        // Set before the first step, so the scene cannot activate before its warm-ups have been
        // looked at.
        load.AllowSceneActivation = false;
        // Progress stands just short of done while activation is held back; 0.899 leaves room for
        // rounding below 0.9.
        Assert.True(await host.StepUntilAsync(() => load.Progress >= 0.899f, TimeSpan.FromSeconds(20)));
        StepUntilWarmed(host);

        // The box gives two pairs, one for each material, and the sphere and the quad one each,
        // although one is inactive and the other's renderer is off. The entries are sorted because
        // their order is not part of the test.
        Assert.Equal(
            ["Cube outline.material", "Cube red.material", "Quad red.material", "Sphere red.material"],
            log.Warmed.Select(w => $"{w.Mesh} {w.Material}").Order());
        Assert.All(log.Warmed, w => Assert.Equal("Menu", w.ActiveScene));

        load.AllowSceneActivation = true;
        host.Step();
        // Read after the step, so it is the number of the frame in which Book became active.
        var activatedIn = host.World.Time.FrameCount;
        Assert.Equal("Book", host.World.ActiveScene.Name);
        StepUntilWarmed(host);

        var afterActivation = log.Warmed.Where(w => w.ActiveScene == "Book").ToList();
        // The house has no parts until it wakes, so they cannot be among the earlier four and must
        // come after activation.
        Assert.Equal(["Walls", "Roof"], afterActivation.Select(w => w.Material));
        // Strictly later: the activating frame must not also carry the cost of warming the new
        // parts.
        Assert.All(afterActivation, w => Assert.True(w.Frame > activatedIn, $"{w.Material} was warmed in the frame that activated its scene"));
        Assert.Equal(log.Warmed.Count, log.Warmed.Distinct().Count());
        Assert.Equal(0, GraphicsDevice.Of(host.World).PendingWarmups);
    }

    [Fact]
    public void A_scene_opened_at_once_is_warmed_from_its_next_frame_and_what_it_left_behind_is_not()
    {
        using var host = Host(out var log);
        host.World.Scenes.LoadScene("Book");
        // Replaces Book before a single step has run, so its meshes must be dropped from the
        // queue; three steps give any that stayed behind the chance to show up.
        host.World.Scenes.LoadScene("Menu");
        host.Step(3);

        Assert.Empty(log.Warmed);

        host.World.Scenes.LoadScene("Book");
        StepUntilWarmed(host);

        // The four pairs placed in the scene and the two parts of the house, none of which the
        // abandoned load had warmed.
        Assert.Equal(6, log.Warmed.Count);
        Assert.All(log.Warmed, w => Assert.Equal("Book", w.ActiveScene));
    }
}
