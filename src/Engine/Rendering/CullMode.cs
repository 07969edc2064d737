namespace Trailbook.Engine.Rendering;

/// <summary>Which faces a shader pass leaves out; front faces wind clockwise as seen by the camera.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}
