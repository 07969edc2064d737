using System.Numerics;
using Trailbook.Bench.AR;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Bench.Colouring;

/// <summary>
/// How far the model's texel is from the colour the camera shows where that texel's point of the page is
/// seen, at the six painted petals, with the phone tilted 0 to 45 degrees from straight above: the mean in
/// colour levels (0-255, the largest channel difference): the mean and the 95th percentile, each a figure.
/// Goal: mean at most 3, 95th percentile at most 10.
/// </summary>
public sealed class TexelError : IFigureSet
{
    public IEnumerable<IBenchmark> Figures =>
    [
        new Figure("colouring_texel_error", "levels (mean)", errors => errors.Average()),
        new Figure("colouring_texel_error_p95", "levels", errors => errors[(int)(errors.Count * 0.95)]),
    ];

    /// <summary>The errors of every petal in every measured frame, sorted.</summary>
    private static List<int> Errors()
    {
        using var scene = new TrackedScene(ColouringPage.Product);
        var petals = ColouringPage.Petals().ToList();
        for (var i = 0; i < petals.Count; i++)
        {
            scene.Paint(ColouringPage.Flower, petals[i].PageU, petals[i].PageV, 0.025f, PaintColours.Palette[i % 6].Colour);
        }
        var errors = new List<int>();
        var height = 0.35f;
        foreach (var tilt in new[] { 0f, 15f, 30f, 45f })
        {
            scene.HoldOver(ColouringPage.Flower, height, height * MathF.Tan(tilt * MathF.PI / 180));
            scene.WaitUntilTracked(ColouringPage.Flower);
            for (var frame = 0; frame < 40; frame++)
            {
                scene.Host.Step();
                if (frame >= 20)
                {
                    errors.AddRange(petals.Select(p => Error(scene, p)).OfType<int>());
                }
            }
        }
        errors.Sort();
        return errors;
    }

    /// <summary>The texel against the camera image's pixel where the AR view camera sees the same point of the page.</summary>
    private static int? Error(TrackedScene scene, (float PageU, float PageV, float TextureU, float TextureV) petal)
    {
        var world = scene.World;
        var session = world.GetService<ArSession>()!;
        var page = world.FindObjectsOfType<ImageTargetBehaviour>().Single(p => p.trackableName == ColouringPage.Flower);
        var view = world.Find("Camera")!.GetComponent<Camera>()!;
        if (session.VideoBackgroundTexture is not Texture2D image || ColouringPage.Texel(world, petal.TextureU, petal.TextureV) is not { } texel)
        {
            return null;
        }
        var local = new Vector3((petal.PageU - 0.5f) * page.Size.X, 0, (0.5f - petal.PageV) * page.Size.Y);
        var screen = view.WorldToScreenPoint(page.Transform.TransformPoint(local));
        var rect = session.VideoBackgroundScreenRect;
        var seen = image.GetPixel32((int)((screen.X - rect.X) / rect.Width * image.Width), (int)((screen.Y - rect.Y) / rect.Height * image.Height));
        return Math.Max(Math.Abs(texel.R - seen.R), Math.Max(Math.Abs(texel.G - seen.G), Math.Abs(texel.B - seen.B)));
    }

    private sealed class Figure(string name, string unit, Func<List<int>, double> of) : IBenchmark
    {
        public string Name => name;

        public string Unit => unit;

        public double Measure() => of(Errors());
    }
}
