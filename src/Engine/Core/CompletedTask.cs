namespace Trailbook.Engine.Core;

/// <summary>
/// The result of a task its caller has seen complete (polled from the frame loop, `IsCompleted` checked): the one
/// place that takes a task's result without awaiting it. It never waits: a task still running is a fault of the caller.
/// A faulted task throws its own exception, as `await` would.
/// </summary>
public static class CompletedTask
{
    public static T Result<T>(Task<T> task)
    {
        RequireCompleted(task);
#pragma warning disable RS0030 // the task has completed, so this returns at once
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    private static void RequireCompleted(Task task)
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("the task is still running: poll IsCompleted before taking its result, never wait on the frame loop");
        }
    }
}
