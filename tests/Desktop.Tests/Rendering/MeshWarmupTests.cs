/*
 * Checks that warming a mesh and material on the graphics backend leaves the picture untouched and
 * does not spoil later drawing. A small behaviour on the camera's object warms a queue of shapes
 * after the camera has drawn. The first photograph is taken with those shapes disabled, the second
 * with two of them enabled, and single pixels of each are compared.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Tests.Rendering;

[Collection(nameof(WindowCollection))]
public sealed class MeshWarmupTests(WindowFixture fixture)
{
    /// <summary>Warms what it is given after its camera has drawn, as a scene's warm-up does between frames' draws.</summary>
    private sealed class WarmAfterDrawing : Behaviour, IPostRenderHandler
    {
        public List<(Mesh Mesh, Material Material)> Due { get; } = new();

        public void OnPostRender(Camera camera)
        {
            foreach (var (mesh, material) in Due)
            {
                GraphicsDevice.Of(World).Backend.Warm(mesh, material);
            }
            // Emptied after one pass, so the second photograph shows ordinary drawing with no
            // warming in it.
            Due.Clear();
        }
    }

    [WindowFact]
    public void Warming_draws_no_pixel_and_the_warmed_meshes_then_draw_as_they_should()
    {
        using var stage = new Stage(fixture);
        stage.Sun(new Vector3(30, 20, 0));
        var camera = stage.Camera("Main", new Vector3(0, 0, -5), Stage.Background);
        var warmer = camera.SceneObject.AddComponent<WarmAfterDrawing>();
        var picture = new Texture2D(2, 2, TextureFormat.RGB24);
        picture.Fill(new Color32(0, 200, 0));
        picture.Apply();
        // Each would cover the middle of the screen if it were drawn where its object stands.
        var wall = stage.Shape("Wall", Mesh.Quad(), new Material(Shader.Find("Unlit/Texture")!) { MainTexture = picture }, new Vector3(0, 0, 0));
        wall.Transform.LocalScale = new Vector3(3, 3, 1);
        var ball = stage.Shape("Ball", Mesh.Sphere(), Stage.Lit(new Color(0.9f, 0.1f, 0.1f)), new Vector3(0, 0, -2));
        var outlined = stage.Shape("Outlined", Mesh.Cube(), new Material(Shader.Find("Outline")!) { Color = Color.White }, new Vector3(0, 0, -1));
        MeshRenderer[] shapes = [wall, ball, outlined];
        foreach (var shape in shapes)
        {
            // A disabled shape is not drawn by the camera, so any trace of it in the first
            // photograph would come from the warming.
            shape.Enabled = false;
            warmer.Due.Add((shape.Mesh!, shape.SharedMaterial!));
        }

        var warmed = stage.Photograph();

        var middle = new Vector3(stage.World.Screen.Width / 2f, stage.World.Screen.Height / 2f, 0);
        foreach (var offset in new[] { Vector3.Zero, new Vector3(-40, 30, 0), new Vector3(60, -50, 0) })
        {
            Assert.Equal(Color32.FromColor(Stage.Background), Pixel(warmed, middle + offset));
        }

        // The outlined cube stays disabled: it takes part only in the check that warming leaves no
        // pixel.
        wall.Enabled = true;
        ball.Enabled = true;
        var drawn = stage.Photograph();

        // The ball at z -2 stands between the camera at z -5 and the wall at z 0, so it is what
        // the middle shows.
        var onBall = Pixel(drawn, middle);
        Assert.True(onBall.R > 120 && onBall.G < 40 && onBall.B < 40, $"the lit ball should look red, saw {onBall}");
        // Local (0.4, 0.4) under a scale of 3 is world (1.2, 1.2), a part of the wall beside the
        // ball; its material is unlit, so the colour must match exactly.
        Assert.Equal(new Color32(0, 200, 0), Pixel(drawn, camera.WorldToScreenPoint(wall.Transform.TransformPoint(new Vector3(0.4f, 0.4f, 0)))));
    }

    private static Color32 Pixel(Texture2D shot, Vector3 screen) => shot.GetPixel32((int)screen.X, (int)screen.Y);
}
