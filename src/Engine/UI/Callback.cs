using System.Globalization;
using System.Reflection;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// One call of a callback list written in a scene file: a method by name on a target component
/// (or, for a plain object reference, on the object itself or the first of its components that
/// has it), with an optional fixed argument converted to the method's string, int, float or bool
/// parameter.
/// </summary>
public sealed class Callback
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public;

    public Component? target;
    public string method = "";
    public string? argument;

    /// <summary>Calls the method; a value given by the event is passed when there is no fixed argument.</summary>
    public void Invoke(object? eventValue = null)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var log = target.World.Log;
        if (!TryResolve(eventValue, out var receiver, out var found, out var args))
        {
            log.Error($"callback: {target.SceneObject.Name} has no method {method} taking {Describe(eventValue)}");
            return;
        }
        try
        {
            found.Invoke(receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner && inner is not OutOfMemoryException)
        {
            log.Error($"callback {target.SceneObject.Name}.{method}: {inner.GetType().Name}: {inner.Message}");
            target.World.RaiseUnhandled(inner);
        }
    }

    private bool TryResolve(object? eventValue, out object receiver, out MethodInfo found, out object?[]? args)
    {
        var receivers = target is Transform
            ? new object[] { target.SceneObject }.Concat(target.SceneObject.Components)
            : new object[] { target! };
        foreach (var candidate in receivers)
        {
            foreach (var m in candidate.GetType().GetMethods(Methods).Where(m => m.Name == method))
            {
                if (Fits(m, eventValue, out args))
                {
                    receiver = candidate;
                    found = m;
                    return true;
                }
            }
        }
        receiver = null!;
        found = null!;
        args = null;
        return false;
    }

    private bool Fits(MethodInfo m, object? eventValue, out object?[]? args)
    {
        args = null;
        var parameters = m.GetParameters();
        if (argument is null && parameters.Length == 0)
        {
            return true;
        }
        if (parameters.Length != 1)
        {
            return false;
        }
        var type = parameters[0].ParameterType;
        if (argument is not null)
        {
            var converted = Convert(argument, type);
            args = new[] { converted };
            return converted is not null;
        }
        if (eventValue is not null && type.IsInstanceOfType(eventValue))
        {
            args = new[] { eventValue };
            return true;
        }
        return false;
    }

    private static object? Convert(string text, Type type)
    {
        var invariant = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            return text;
        }
        if (type == typeof(int))
        {
            return int.TryParse(text, NumberStyles.Integer, invariant, out var i) ? i : null;
        }
        if (type == typeof(float))
        {
            return float.TryParse(text, NumberStyles.Float, invariant, out var f) ? f : null;
        }
        if (type == typeof(bool))
        {
            return bool.TryParse(text, out var b) ? b : null;
        }
        return null;
    }

    private string Describe(object? eventValue) =>
        argument is not null ? $"\"{argument}\"" : eventValue is not null ? eventValue.GetType().Name : "no argument";
}
