using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// A bundle-manager step that works off the main thread and finishes on it: the first poll after the work
/// is ready runs the finishing step (such as adding a bundle to the scene sources). Yield it from a routine.
/// </summary>
public sealed class BundleOperation<T> : IRoutineWait
{
    private readonly Func<bool> _ready;
    private readonly Func<(T Result, string? Error)> _finish;
    private bool _done;
    private T _result;
    private string? _error;

    internal BundleOperation(T pending, Func<bool> ready, Func<(T Result, string? Error)> finish)
    {
        _result = pending;
        _ready = ready;
        _finish = finish;
    }

    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    public bool KeepWaiting => !IsDone;

    public T Result
    {
        get
        {
            Poll();
            return _result;
        }
    }

    /// <summary>Why the step failed, or null.</summary>
    public string? Error
    {
        get
        {
            Poll();
            return _error;
        }
    }

    internal static BundleOperation<T> Failed(T result, string error) => new(result, static () => true, () => (result, error));

    private void Poll()
    {
        if (_done || !_ready())
        {
            return;
        }
        (_result, _error) = _finish();
        _done = true;
    }
}
