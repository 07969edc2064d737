/*
 * Holds one object's components and its cached active state, and answers component searches on the
 * object, below it and above it. SetActive changes the object's own flag, then
 * RefreshActiveInHierarchy combines it with the parent's state and carries a change down the tree.
 * Added components and activity changes are reported to World.Lifecycle only while Dormant is
 * false. Component searches pass over components marked destroyed.
 */
namespace Trailbook.Engine.Objects;

/// <summary>An object of a scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, Scene scene, string name)
    {
        World = world;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // Listed directly because AddComponent refuses transforms; this also puts it ahead of
        // components added later.
        _components.Add(Transform);
    }

    public World World { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    private int _layer;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
    }

    public Transform Transform { get; }

    /// <summary>Set while the scene that holds the object is still loading and not yet activated.</summary>
    internal bool Dormant { get; set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Cached by RefreshActiveInHierarchy. It is false on a new object, although ActiveSelf is
    /// already true, until the first refresh.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("an object has exactly one transform");
        }
        // Attaching comes before the calls below, since the component's World and SceneObject
        // throw until it has an owner.
        component.Attach(this);
        _components.Add(component);
        if (!Dormant)
        {
            component.OnAddedAtRunTime();
            World.Lifecycle.OnComponentAdded(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, its own components included,
        // unless includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Inactive objects are skipped but the climb goes on, so a switched-off child can
            // still find a component on its active parent.
            if (t.SceneObject.ActiveInHierarchy)
            {
                var found = t.SceneObject.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>This object and every object below it, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Iterates over a copy, so that callers may move or remove children while they enumerate.
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var below in child.SceneObject.SelfAndDescendants())
            {
                yield return below;
            }
        }
    }

    /// <summary>
    /// Only takes the component off the list; it makes no lifecycle call and does not mark the
    /// component destroyed.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RefreshActiveInHierarchy()
    {
        // A root has no parent to hold it back, so it counts as having an active one.
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Descendants depend on this object only through this value, so when it is unchanged the
        // walk can stop here.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        // Stored before the children are refreshed, because each reads it as its parent's state.
        // Switching on a parent whose child has ActiveSelf true turns the parent active first,
        // then the child.
        ActiveInHierarchy = now;
        if (!Dormant)
        {
            World.Lifecycle.OnActiveChanged(this, now);
        }
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Adds to one list shared by the whole recursion, giving an object's own matches before those
    /// of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    public override string ToString() => Name;
}
