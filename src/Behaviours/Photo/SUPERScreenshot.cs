using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;

namespace Trailbook.Photo;

/// <summary>Takes one screenshot at five times the screen's resolution, "Ostrel.png", 5 s after its scene opens.</summary>
public sealed class SUPERScreenshot : Behaviour
{
    public const string FileName = "Ostrel.png";
    public const int SizeFactor = 5;

    protected override void Start()
    {
        Log.Info("!");
        StartRoutine(nameof(Capture));
    }

    private IEnumerator Capture()
    {
        yield return new WaitForSeconds(5);
        GraphicsDevice.Of(World).CaptureScreenshot(FileName, SizeFactor);
        Log.Info("!");
    }
}
