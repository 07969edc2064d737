using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>Holds a group's number for the scene; nothing reads it yet.</summary>
public sealed class GroupNumber : Behaviour
{
    public int recordGpNumber;
}
