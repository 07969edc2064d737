/*
 * Joins a HeadlessHost, which owns the world and its data folder, to a DesktopHost that draws that
 * world in the fixture's window. A test adds cameras, shapes and a sun, then calls Photograph,
 * which advances the world by one frame and reads the picture back from a file. Disposing ends
 * both hosts; the window belongs to the fixture and is not disposed here.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Tests;

/// <summary>A world drawn in the shared window, with helpers to build a small scene and photograph it.</summary>
public sealed class Stage : IDisposable
{
    public static readonly Color Background = new(0.1f, 0.2f, 0.4f);

    private readonly HeadlessHost _headless = new();

    public Stage(WindowFixture fixture)
    {
        // Reading the property opens the window on first use, before the host that draws in it is
        // built.
        _ = fixture.Window;
        Host = new DesktopHost(_headless.World, WindowFixture.Options);
        Graphics = GraphicsDevice.Of(World);
    }

    public DesktopHost Host { get; }

    public Engine.World World => _headless.World;

    public GraphicsDevice Graphics { get; }

    public Camera Camera(string name, Vector3 position, Color background, RenderTexture? target = null)
    {
        var camera = World.CreateObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.backgroundColor = background;
        camera.targetTexture = target;
        return camera;
    }

    public MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    public static Material Lit(Color color) => new(Shader.Find("Diffuse")!) { Color = color };

    public void Sun(Vector3 eulerDegrees)
    {
        var light = World.CreateObject("Sun");
        light.Transform.EulerAnglesDegrees = eulerDegrees;
        light.AddComponent<Light>();
    }

    /// <summary>Draws one frame and returns the screen as written by the screen capture.</summary>
    public Texture2D Photograph()
    {
        var path = Path.Combine(_headless.DataRoot, $"shot-{Guid.NewGuid():N}.png");
        // Asked for before the step, since the frame drawn by Step is the one captured; the file
        // is read only afterwards.
        Graphics.CaptureScreenshot(path);
        Host.Step();
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), "the screen capture is not a PNG");
        return image;
    }

    public void Dispose()
    {
        // Goes first because it runs on the world that _headless owns.
        Host.Dispose();
        _headless.Dispose();
    }
}
