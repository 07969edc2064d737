namespace Trailbook.Engine.Objects;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene that came from a bundle.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal List<Transform> RootList { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => RootList.Select(t => t.SceneObject).ToList();

    public IEnumerable<SceneObject> AllObjects() => RootList.ToArray().SelectMany(t => t.SceneObject.SelfAndDescendants());

    internal void MoveToScene(SceneObject root, Scene target)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            o.Scene = target;
        }
    }

    public override string ToString() => Name;
}
