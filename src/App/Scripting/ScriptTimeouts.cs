namespace Trailbook.Scripting;

/// <summary>How long, in real seconds, expectations and clicks wait before the script fails.</summary>
public sealed record ScriptTimeouts(double Text = 10, double Scene = 30, double Click = 10);
