/*
 * Drives each behaviour from Awake through OnEnable and Start to the per-frame calls, and back
 * through OnDisable and OnDestroy. Activate awakens a behaviour, enters it in the call lists its
 * type overrides and queues its Start; Deactivate takes it out of the lists again. Objects built
 * dormant come in through Wake, components added later through OnComponentAdded. The flags Awoken,
 * EnabledCalled and Started are set before the matching hook runs, because a hook may change
 * Enabled and re-enter this class. Hooks run through SafeCall, which logs their exceptions.
 */
using System.Reflection;

namespace Trailbook.Engine.Objects;

/// <summary>
/// Keeps the live behaviours and makes their lifecycle calls: awake, enable, disable, start and
/// the per-frame calls. Lists are iterated over snapshots so calls may add or destroy objects.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly CallList _updaters = new();
    private readonly CallList _lateUpdaters = new();
    private readonly CallList _fixedUpdaters = new();
    private readonly CallList _guiDrawers = new();
    /// <summary>
    /// Enabled behaviours whose Start is still due, in the order they were enabled. Deactivate
    /// leaves entries here, and Start checks them when their turn comes.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// Awoken behaviours not yet removed, whether enabled or not; BroadcastPause goes through them.
    /// </summary>
    private readonly HashSet<Behaviour> _live = new();
    /// <summary>
    /// Shared by all Lifecycle instances, hence the lock in OverridesOf.
    /// </summary>
    private static readonly Dictionary<Type, Overrides> OverridesByType = new();

    internal Lifecycle(World world)
    {
        _world = world;
    }

    internal void OnComponentAdded(Component component)
    {
        component.OnAttachedToWorld();
        if (component is Behaviour behaviour && component.SceneObject.ActiveInHierarchy)
        {
            Activate(behaviour);
        }
    }

    internal void OnActiveChanged(SceneObject sceneObject, bool active)
    {
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                Activate(behaviour);
            }
            else
            {
                Deactivate(behaviour);
                // Switching the object off also ends its routines, whereas clearing Enabled goes
                // through OnEnabledChanged and leaves them running.
                _world.Routines.StopAll(behaviour);
            }
        }
    }

    internal void OnEnabledChanged(Behaviour behaviour)
    {
        // A dormant object is skipped because Wake will read the final Enabled value itself.
        if (behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInHierarchy || behaviour.SceneObject.Dormant)
        {
            return;
        }
        if (behaviour.Enabled)
        {
            Activate(behaviour);
        }
        else
        {
            Deactivate(behaviour);
        }
    }

    /// <summary>Awakens and enables the components of objects that were created dormant, in order.</summary>
    internal void Wake(IReadOnlyList<SceneObject> objects)
    {
        // Dormant is cleared on the whole list first, so that an Awake which changes Enabled on a
        // later object is not ignored by OnEnabledChanged.
        foreach (var o in objects)
        {
            o.Dormant = false;
        }
        // Attaching is finished for all objects before the first Awake, so an Awake can rely on
        // components of objects further down the list having joined the world.
        foreach (var o in objects)
        {
            foreach (var component in o.Components.ToArray())
            {
                component.OnAttachedToWorld();
            }
        }
        foreach (var behaviour in LiveBehaviours(objects))
        {
            Awaken(behaviour);
        }
        // The enable pass starts after the awake pass has ended, so an OnEnable can use what other
        // objects set up in Awake. Activate calls Awaken again, which returns at once for those
        // already done.
        foreach (var behaviour in LiveBehaviours(objects))
        {
            Activate(behaviour);
        }
    }

    /// <summary>
    /// The behaviours of active objects not yet destroyed, looked at one by one as the caller goes on: an Awake may
    /// switch an object off or destroy a behaviour further down the list.
    /// </summary>
    private static IEnumerable<Behaviour> LiveBehaviours(IReadOnlyList<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            // The active check above is made once per object, the destroyed check once per
            // component just before it is handed out.
            foreach (var component in o.Components.ToArray())
            {
                if (component is Behaviour { IsDestroyed: false } behaviour)
                {
                    yield return behaviour;
                }
            }
        }
    }

    /// <summary>
    /// Order matters: OnDisable, then the end of its routines, then OnDestroy. A behaviour that was
    /// never awoken gets neither hook but is still dropped from the sets.
    /// </summary>
    internal void Remove(Behaviour behaviour)
    {
        if (behaviour.EnabledCalled)
        {
            Deactivate(behaviour);
        }
        _world.Routines.StopAll(behaviour);
        if (behaviour.Awoken)
        {
            SafeCall(behaviour, b => b.InvokeOnDestroy(), "OnDestroy");
        }
        _live.Remove(behaviour);
        _pendingStart.Remove(behaviour);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        var due = _pendingStart.ToArray();
        // Cleared before any Start runs, so behaviours enabled by a Start collect in the emptied
        // list for a later call.
        _pendingStart.Clear();
        Start(due);
    }

    /// <summary>
    /// Starts the behaviours of a scene activated mid-frame, so that its first drawn frame already shows what their
    /// Start set up; behaviours of other scenes and those enabled later wait for the next frame's starts.
    /// </summary>
    internal void RunStarts(Scene scene)
    {
        var due = _pendingStart.Where(b => b.SceneObject.Scene == scene).ToArray();
        if (due.Length == 0)
        {
            return;
        }
        _pendingStart.RemoveAll(b => b.SceneObject.Scene == scene);
        Start(due);
    }

    private void Start(Behaviour[] due)
    {
        foreach (var behaviour in due)
        {
            // An earlier Start may switch a behaviour off and on again, which queues it a second
            // time while it is still in due; Started keeps the later round from repeating it.
            if (behaviour.Started || behaviour.IsDestroyed)
            {
                continue;
            }
            // Dropped from the queue with Started still false; Activate queues it again when it is
            // next enabled.
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            behaviour.Started = true;
            SafeCall(behaviour, b => b.InvokeStart(), "Start");
        }
    }

    internal void RunUpdates() => Run(_updaters, static b => b.InvokeUpdate(), "Update");

    internal void RunLateUpdates() => Run(_lateUpdaters, static b => b.InvokeLateUpdate(), "LateUpdate");

    internal void RunFixedUpdates() => Run(_fixedUpdaters, static b => b.InvokeFixedUpdate(), "FixedUpdate");

    internal void RunGui() => Run(_guiDrawers, static b => b.InvokeOnGUI(), "OnGUI");

    internal void BroadcastPause(bool paused)
    {
        // The set gives no order to rely on, and the copy lets a hook awaken or remove behaviours
        // during the loop.
        foreach (var behaviour in _live.ToArray())
        {
            if (behaviour.IsActiveAndEnabled)
            {
                SafeCall(behaviour, b => b.InvokeOnApplicationPause(paused), "OnApplicationPause");
            }
        }
    }

    private void Awaken(Behaviour behaviour)
    {
        if (behaviour.Awoken)
        {
            return;
        }
        // Set before the hook: if Awake turns Enabled on, the nested Activate finds Awoken true
        // and goes straight on to OnEnable.
        behaviour.Awoken = true;
        _live.Add(behaviour);
        SafeCall(behaviour, b => b.InvokeAwake(), "Awake");
    }

    private void Activate(Behaviour behaviour)
    {
        Awaken(behaviour);
        // Tested after Awaken because Awake may have disabled or destroyed the behaviour, or
        // already enabled it through a nested call. A disabled behaviour on an active object thus
        // gets Awake but no OnEnable.
        if (!behaviour.IsActiveAndEnabled || behaviour.EnabledCalled)
        {
            return;
        }
        behaviour.EnabledCalled = true;
        // Listed before OnEnable runs, so that an OnEnable which disables its own behaviour has
        // Deactivate remove the entries.
        var overrides = OverridesOf(behaviour.GetType());
        if (overrides.Update)
        {
            _updaters.Add(behaviour);
        }
        if (overrides.LateUpdate)
        {
            _lateUpdaters.Add(behaviour);
        }
        if (overrides.FixedUpdate)
        {
            _fixedUpdaters.Add(behaviour);
        }
        if (overrides.OnGui)
        {
            _guiDrawers.Add(behaviour);
        }
        SafeCall(behaviour, b => b.InvokeOnEnable(), "OnEnable");
        // Start is owed once, so a behaviour enabled again later is not queued. The Contains test
        // covers one switched off and on before its Start came due.
        if (!behaviour.Started && !_pendingStart.Contains(behaviour))
        {
            _pendingStart.Add(behaviour);
        }
    }

    private void Deactivate(Behaviour behaviour)
    {
        if (!behaviour.EnabledCalled)
        {
            return;
        }
        behaviour.EnabledCalled = false;
        _updaters.Remove(behaviour);
        _lateUpdaters.Remove(behaviour);
        _fixedUpdaters.Remove(behaviour);
        _guiDrawers.Remove(behaviour);
        SafeCall(behaviour, b => b.InvokeOnDisable(), "OnDisable");
    }

    private void Run(CallList list, Action<Behaviour> call, string what)
    {
        foreach (var behaviour in list.Snapshot())
        {
            // The snapshot may hold behaviours that an earlier call in this pass disabled or
            // destroyed, so each is checked again; those added during the pass wait for the next
            // one.
            if (behaviour.EnabledCalled && !behaviour.IsDestroyed)
            {
                SafeCall(behaviour, call, what);
            }
        }
    }

    /// <summary>One behaviour's exception is logged and does not stop the others, as on the device.</summary>
    internal void SafeCall(Behaviour behaviour, Action<Behaviour> call, string what)
    {
        // OutOfMemoryException is let through; other exceptions are logged and then passed to
        // RaiseUnhandled.
        try
        {
            call(behaviour);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world.Log.Error($"{behaviour}.{what}: {e.GetType().Name}: {e.Message}");
            _world.RaiseUnhandled(e);
        }
    }

    private static Overrides OverridesOf(Type type)
    {
        lock (OverridesByType)
        {
            if (!OverridesByType.TryGetValue(type, out var overrides))
            {
                overrides = new Overrides(
                    Overridden(type, "Update"),
                    Overridden(type, "LateUpdate"),
                    Overridden(type, "FixedUpdate"),
                    Overridden(type, "OnGUI"));
                OverridesByType[type] = overrides;
            }
            return overrides;
        }
    }

    /// <summary>
    /// GetMethod returns the most derived version, so a declaring type of Behaviour means the empty
    /// hook is still in place. Type.EmptyTypes keeps an overload such as Update(int) from being
    /// picked. A type overriding just Update gives true, false, false, false.
    /// </summary>
    private static bool Overridden(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    private readonly record struct Overrides(bool Update, bool LateUpdate, bool FixedUpdate, bool OnGui);

    /// <summary>An ordered list with a cached array copy that is rebuilt only after a change.</summary>
    private sealed class CallList
    {
        private readonly List<Behaviour> _items = new();
        private Behaviour[]? _snapshot;

        public void Add(Behaviour behaviour)
        {
            _items.Add(behaviour);
            _snapshot = null;
        }

        public void Remove(Behaviour behaviour)
        {
            // Deactivate calls this on all four lists, so a behaviour that was not in this one
            // leaves the cached array valid.
            if (_items.Remove(behaviour))
            {
                _snapshot = null;
            }
        }

        /// <summary>
        /// Callers share this array and must not write to it. Add and Remove drop the reference
        /// rather than edit the array, so a running loop keeps its own.
        /// </summary>
        public Behaviour[] Snapshot() => _snapshot ??= _items.ToArray();
    }
}
