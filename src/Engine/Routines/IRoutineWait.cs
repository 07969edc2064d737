namespace Trailbook.Engine.Routines;

/// <summary>Something a routine can yield to wait on: a web request, a scene load, a condition.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
