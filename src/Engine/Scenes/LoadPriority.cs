namespace Trailbook.Engine.Scenes;

/// <summary>How much of each frame background scene loading may take.</summary>
public enum LoadPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}
