using System.Collections;

namespace Trailbook.Engine.Routines;

/// <summary>A running routine: an enumerator stepped by the frame loop until it ends or is stopped.</summary>
public sealed class Routine : IRoutineWait
{
    internal Routine(IRoutineOwner? owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public IRoutineOwner? Owner { get; }

    public string? Name { get; }

    public bool IsFinished { get; internal set; }

    public bool IsStopped { get; internal set; }

    public bool KeepWaiting => !IsFinished && !IsStopped;

    internal IEnumerator Body { get; }

    internal object? Waiting { get; set; }

    internal float ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }
}
