using Trailbook.Engine.Core;

namespace Trailbook.AppFrame;

/// <summary>The app's own colours for what it draws in code, the same the menu and book scenes name in their files.</summary>
public static class AppPalette
{
    /// <summary>Cards and buttons.</summary>
    public static readonly Color Paper = Color.FromBytes(0xF7, 0xF3, 0xEA);

    /// <summary>A button held down or hovered.</summary>
    public static readonly Color PaperPressed = Color.FromBytes(0xE4, 0xDE, 0xD1);

    /// <summary>Text and titles.</summary>
    public static readonly Color Ink = Color.FromBytes(0x1D, 0x2D, 0x3C);

    /// <summary>Secondary text: subtitles, notes.</summary>
    public static readonly Color Quiet = Color.FromBytes(0x5B, 0x6B, 0x7A);

    /// <summary>What is chosen.</summary>
    public static readonly Color Teal = Color.FromBytes(0x2A, 0x9D, 0x8F);

    /// <summary>Panels over the camera picture, a little see-through.</summary>
    public static readonly Color Night = Color.FromBytes(0x14, 0x30, 0x4A, 0xE6);
}
