namespace Trailbook.Engine.UI;

/// <summary>The calls a scene file binds and the listeners code adds; subclasses say how an event fires them.</summary>
public abstract class CallbackListBase<TListener> where TListener : Delegate
{
    public List<Callback> calls = new();

    private readonly List<TListener> _listeners = new();

    public void AddListener(TListener listener) => _listeners.Add(listener);

    public void RemoveListener(TListener listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; the scene's calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The scene's calls first, in their order, then a snapshot of the code listeners.</summary>
    protected TListener[] Fire(object? eventValue)
    {
        foreach (var call in calls.ToArray())
        {
            call.Invoke(eventValue);
        }
        return _listeners.ToArray();
    }
}
