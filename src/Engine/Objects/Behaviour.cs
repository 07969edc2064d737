/*
 * Holds the enabled flag, the progress flags and the empty lifecycle hooks that concrete
 * behaviours override, and offers routines and calls by method name. Lifecycle reaches the
 * protected hooks through the internal Invoke wrappers and writes Awoken, Started and
 * EnabledCalled as it goes. Changing Enabled on an attached behaviour of an active, awake object
 * runs OnEnable or OnDisable before the setter returns. Names are resolved by reflection on the
 * runtime type, so renaming a method can break callers the compiler does not see.
 */
using System.Collections;
using System.Reflection;
using Trailbook.Engine.Core;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Objects;

/// <summary>
/// A component with lifecycle calls. Override only the calls you need: the loop only calls the
/// every-frame, after-update, fixed-step and GUI calls of types that override them.
/// </summary>
public abstract class Behaviour : Component, IRoutineOwner
{
    private bool _enabled = true;

    /// <summary>
    /// Lifecycle sets this just before Awake runs and does not reset it, so Awake runs once per
    /// behaviour.
    /// </summary>
    internal bool Awoken;
    internal bool Started;
    /// <summary>
    /// True from just before OnEnable until just before OnDisable; Lifecycle pairs the two calls by
    /// it, while Enabled is just the requested state.
    /// </summary>
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // World throws while no scene object is attached, so an early change is just stored
            // and Lifecycle reads it on activation.
            if (IsAttached)
            {
                World.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    bool IRoutineOwner.ActiveInHierarchy => SceneObject.ActiveInHierarchy;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected Time Time => World.Time;

    protected Log Log => World.Log;

    protected Input.Input Input => World.Input;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnGUI() => OnGUI();

    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this name, as scene content and callers by name do ("Init", "LoadLevel").</summary>
    public Routine StartRoutine(string methodName, object? argument = null)
    {
        var method = FindRoutineMethod(methodName, argument)
            ?? throw new MissingMethodException($"{GetType().Name} has no routine named {methodName}");
        var args = method.GetParameters().Length == 0 ? null : new[] { argument };
        // Invoking an iterator method builds its enumerator without running the body, which runs
        // when the enumerator is advanced.
        var enumerator = (IEnumerator)method.Invoke(this, args)!;
        return World.Routines.Start(this, enumerator, methodName);
    }

    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name, as scene callback lists and animation events do.</summary>
    public void Invoke(string methodName, float delaySeconds) => StartRoutine(InvokeLater(methodName, delaySeconds));

    public void SendMessage(string methodName, object? argument = null)
    {
        // Private methods are found too, except those declared in a base class; an overloaded name
        // makes GetMethod throw AmbiguousMatchException.
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (method is null)
        {
            throw new MissingMethodException($"{GetType().Name} has no method {methodName}");
        }
        method.Invoke(this, method.GetParameters().Length == 0 ? null : new[] { argument });
    }

    /// <summary>
    /// The wait is an ordinary routine of this behaviour, so deactivating the object before the
    /// delay ends stops it along with the others.
    /// </summary>
    private IEnumerator InvokeLater(string methodName, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        SendMessage(methodName);
    }

    /// <summary>
    /// Takes the first match in reflection order. With Init() and Init(string), the argument "a"
    /// skips Init() and picks Init(string), while a null argument fits both and the one listed
    /// first wins. An argument for a method without parameters gives no match.
    /// </summary>
    private MethodInfo? FindRoutineMethod(string methodName, object? argument)
    {
        foreach (var method in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name != methodName || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            {
                continue;
            }
            var parameters = method.GetParameters();
            if (parameters.Length == 0 && argument is null)
            {
                return method;
            }
            if (parameters.Length == 1 && (argument is null || parameters[0].ParameterType.IsInstanceOfType(argument)))
            {
                return method;
            }
        }
        return null;
    }
}
