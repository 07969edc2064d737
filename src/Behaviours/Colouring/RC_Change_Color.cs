using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring;

/// <summary>Tints the own mesh renderer in one of three pale colours; blue at start.</summary>
public sealed class RC_Change_Color : Behaviour
{
    protected override void Start() => ColorBlue();

    public void ColorRed() => Tint(255, 150, 150);

    public void ColorGreen() => Tint(150, 255, 150);

    public void ColorBlue() => Tint(150, 150, 255);

    private void Tint(byte r, byte g, byte b)
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material.Color = new Color32(r, g, b, 255).ToColor();
        }
    }
}
