namespace Trailbook.Engine.UI;

/// <summary>
/// What a control calls when it fires. In a scene file:
/// { "calls": [ { "target": { "ref": "id/Type" }, "method": "Name", "argument": "x" } ] }.
/// </summary>
public class CallbackList : CallbackListBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Fire(null))
        {
            listener();
        }
    }
}
