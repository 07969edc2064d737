namespace Trailbook.Engine.Objects;

/// <summary>A part attached to a scene object. Behaviours add lifecycle calls on top.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called when the component joins a live object, before any behaviour call.</summary>
    internal virtual void OnAttachedToWorld()
    {
    }

    internal virtual void OnDetachedFromWorld()
    {
    }

    /// <summary>Called when code adds the component to a live object, before it joins the world; not for components a scene file builds.</summary>
    internal virtual void OnAddedAtRunTime()
    {
    }

    /// <summary>Called after the object's transform moved under another parent.</summary>
    internal virtual void OnParentChanged()
    {
    }

    public override string ToString() => $"{(_sceneObject is null ? "?" : _sceneObject.Name)} ({GetType().Name})";
}
