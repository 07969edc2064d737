using System.Collections.Concurrent;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// Loads and unloads page databases on a worker, one after the other in the order asked, so that reading a pair, making
/// its features ready and rebuilding the tracker's index never hold the main thread. Results wait until the main thread
/// takes them at a frame boundary (<see cref="TakeFinished"/>); loads asked for before an unload are dropped when they
/// finish, as the unload has undone them.
/// </summary>
internal sealed class DatabaseLoadQueue
{
    private readonly ITrackingBackend _backend;
    private readonly ConcurrentQueue<Finished> _finished = new();
    private Task _tail = Task.CompletedTask;
    private int _pending;
    private int _generation;

    public DatabaseLoadQueue(ITrackingBackend backend) => _backend = backend;

    /// <summary>Loads or unloads asked for and not yet taken; main thread.</summary>
    public bool IsBusy => _pending > 0;

    public void Load(string xmlPath, string datPath, Action<DatabaseLoad>? done)
    {
        var generation = _generation;
        Enqueue(() =>
        {
            DatabaseLoad load;
            try
            {
                load = new DatabaseLoad(xmlPath, _backend.LoadDatabase(xmlPath, datPath), null);
            }
            catch (Exception e)
            {
                // Whatever a damaged or vanished pair throws on the worker is this load's outcome, never the app's end.
                load = new DatabaseLoad(xmlPath, [], e);
            }
            _finished.Enqueue(new Finished(generation, load, done));
        });
    }

    /// <summary>Unloads every database once the loads asked for before it are done; their results are dropped.</summary>
    public void UnloadAll()
    {
        _generation++;
        Enqueue(() =>
        {
            try
            {
                _backend.UnloadAllDatabases();
            }
            finally
            {
                _finished.Enqueue(new Finished(-1, null, null));
            }
        });
    }

    /// <summary>The loads finished since the last call, in the order asked, each with its callback; main thread.</summary>
    public List<(DatabaseLoad Load, Action<DatabaseLoad>? Done)> TakeFinished()
    {
        var taken = new List<(DatabaseLoad, Action<DatabaseLoad>?)>();
        while (_finished.TryDequeue(out var finished))
        {
            _pending--;
            if (finished.Load is { } load && finished.Generation == _generation)
            {
                taken.Add((load, finished.Done));
            }
        }
        return taken;
    }

    private void Enqueue(Action work)
    {
        _pending++;
        _tail = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }

    private sealed record Finished(int Generation, DatabaseLoad? Load, Action<DatabaseLoad>? Done);
}
