namespace Trailbook.Engine.Rendering;

/// <summary>What a camera clears before drawing; Skybox clears to the background colour, as there is no sky.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
