using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// One hard situation on the virtual desk: <see cref="Prepare"/> sets the desk up (light, blur) and returns the step
/// that moves the phone for a frame and names the page the visitor means to look at in it.
/// </summary>
/// <param name="Goal">share of frames the tracker should get right, when there is one</param>
/// <param name="BacklitTargets">the database was made from photographs of the pages taken against the light</param>
public sealed record Condition(string Name, int Frames, double? Goal, Func<VirtualCameraSource, Func<int, string>> Prepare, bool BacklitTargets = false);
