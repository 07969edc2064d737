namespace Trailbook.Bench;

/// <summary>
/// A figure measured by asynchronous code (servers, downloads), run to its end: the runner measures one figure at a
/// time on a thread with no frame loop and no synchronisation context, the one place where blocking on a task is
/// harmless.
/// </summary>
public static class AsyncFigure
{
    public static double Measure(Func<Task<double>> measure)
    {
#pragma warning disable RS0030 // the runner's thread has nothing else to do while its figure runs
        return Task.Run(measure).GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
