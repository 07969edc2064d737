using Trailbook.Engine.Core;
using Trailbook.Engine.UI;

namespace Trailbook.Colouring;

/// <summary>
/// The flip panel: picks the region capture's mirroring for each screen orientation like
/// <see cref="VuforiaDeviceOrientation"/>, shows the choice on four buttons (the chosen one green)
/// and a label, and lets the buttons override it until the next orientation change.
/// </summary>
public sealed class VuforiaDeviceOrientationDebug : OrientationFlips
{
    public const string FlippedX = "X FLIPPED";
    public const string NormalXText = "X NORMAL";
    public const string FlippedY = "Y FLIPPED";
    public const string NormalYText = "Y NORMAL";

    public Label? text_xy;
    public Button? NormalX;
    public Button? NormalY;
    public Button? NegativeX;
    public Button? NegativeY;

    private static readonly Color White = Color.White;
    private static readonly Color Green = new(0.3f, 0.8f, 0.35f);

    protected override void Start()
    {
        base.Start();
        ColourPair(NormalX, NegativeX, FlipX);
        ColourPair(NormalY, NegativeY, FlipY);
    }

    protected override void Update()
    {
        if (Capture is null)
        {
            return;
        }
        FollowOrientation();
        if (FlipX != FlipX_check)
        {
            ColourPair(NormalX, NegativeX, FlipX);
        }
        if (FlipY != FlipY_check)
        {
            ColourPair(NormalY, NegativeY, FlipY);
        }
        Capture.FlipX = FlipX;
        Capture.FlipY = FlipY;
        if (text_xy is not null)
        {
            text_xy.text = (FlipX ? FlippedX : NormalXText) + "  |  " + (FlipY ? FlippedY : NormalYText);
        }
    }

    public void ManualyFlipX(bool flip)
    {
        FlipX = FlipX_check = flip;
        ShowChoice();
    }

    public void ManualyFlipY(bool flip)
    {
        FlipY = FlipY_check = flip;
        ShowChoice();
    }

    /// <summary>A manual choice reaches the capture and the buttons at once, not at the next frame.</summary>
    private void ShowChoice()
    {
        if (Capture is not null)
        {
            Capture.FlipX = FlipX;
            Capture.FlipY = FlipY;
        }
        ColourPair(NormalX, NegativeX, FlipX);
        ColourPair(NormalY, NegativeY, FlipY);
    }

    private static void ColourPair(Button? normal, Button? negative, bool flipped)
    {
        Colour(normal, flipped ? White : Green);
        Colour(negative, flipped ? Green : White);
    }

    private static void Colour(Button? button, Color colour)
    {
        if (button is not null)
        {
            button.colors.normalColor = colour;
            button.colors.highlightedColor = colour;
        }
    }
}
