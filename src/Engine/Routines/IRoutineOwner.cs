namespace Trailbook.Engine.Routines;

/// <summary>What a routine's owner tells the scheduler: its name for the log, and whether it may start routines now.</summary>
public interface IRoutineOwner
{
    string Name { get; }

    /// <summary>Whether the owner's object is active in the hierarchy; an inactive owner's routines don't start.</summary>
    bool ActiveInHierarchy { get; }
}
