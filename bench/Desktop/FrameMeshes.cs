/*
 * Times one rendered frame of a fixed scene through WindowedFrames.MedianMilliseconds, which is
 * given a builder for the scene and a callback that takes the frame number. The callback looks the
 * light up by the name "Sun", so that name must match the one given in Build. All the cubes share
 * one mesh and one material.
 */
using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Bench.Desktop;

/// <summary>One whole frame in the window (Xvfb with Mesa on servers): 500 lit cubes, one camera, one light.</summary>
public sealed class FrameMeshes : IBenchmark
{
    public string Name => "frame_500_meshes_ms";

    public string Unit => "ms";

    public double Measure() => WindowedFrames.MedianMilliseconds(
        Build,
        (world, frame) => world.Find("Sun")!.Transform.EulerAnglesDegrees = new Vector3(40, frame % 360, 0));

    private static void Build(World world)
    {
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 6, -30);
        camera.Transform.LookAt(Vector3.Zero);
        world.CreateObject("Sun").AddComponent<Light>();
        var material = new Material(Shader.Find("Diffuse")!) { Color = new Color(0.8f, 0.5f, 0.2f) };
        var cube = Mesh.Cube();
        for (var i = 0; i < 500; i++)
        {
            var o = world.CreateObject("Cube " + i);
            // Fills a grid 25 wide, 5 high and 4 deep using integer division: i = 137 gives x = 0,
            // y = -3, z = 3.
            o.Transform.Position = new Vector3(i % 25 - 12, (i / 25 % 5) * 1.5f - 3, i / 125 * 3f);
            o.Transform.EulerAnglesDegrees = new Vector3(i * 7 % 360, i * 13 % 360, 0);
            o.Transform.LocalScale = new Vector3(0.7f);
            o.AddComponent<MeshFilter>().SharedMesh = cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
