namespace Trailbook.Engine.UI;

/// <summary>A callback list whose event carries a value, passed to scene calls that take one and have no fixed argument.</summary>
public class ValueCallbackList<T> : CallbackListBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Fire(value))
        {
            listener(value);
        }
    }
}
