namespace Trailbook.Behaviours.Objects;

/// <summary>Whether <see cref="Utility_ResetPos"/> sets the world or the local position.</summary>
public enum WorldOrLocal
{
    WorldPostion = 0,
    LocalPosition = 1,
}
