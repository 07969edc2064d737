namespace Trailbook.Engine.Routines;

/// <summary>Resumes the routine after the frame has rendered and its GUI has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
}
