using System.Numerics;

namespace Trailbook.Engine.Input;

/// <summary>One finger on the screen; on the desktop the left mouse button is the first touch.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
