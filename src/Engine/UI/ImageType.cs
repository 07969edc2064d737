namespace Trailbook.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the share <see cref="Image.fillAmount"/> of the sprite shows, by the fill method.</summary>
    Filled,
}
