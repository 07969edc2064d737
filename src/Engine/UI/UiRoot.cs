using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// The canvases of one world and the order their graphics draw in: canvases by sorting order,
/// then depth first through each canvas, an object's graphics before its children's. The event
/// system and the UI renderer are installed with it.
/// </summary>
public sealed class UiRoot
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiEntry> _entries = new();

    private UiRoot(World world)
    {
        Events = new EventSystem(world, this);
    }

    public EventSystem Events { get; }

    internal List<Selectable> Selectables { get; } = new();

    public static UiRoot Of(World world) => world.RequireService<UiRoot>();

    /// <summary>Brings every element's position up to date with its parent's size, then lists the graphics in drawing order.</summary>
    public IReadOnlyList<UiEntry> Collect()
    {
        _entries.Clear();
        foreach (var canvas in _canvases.OrderBy(c => c.sortingOrder).ToArray())
        {
            if (canvas.IsActiveAndEnabled && canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                Walk(canvas.SceneObject, 1, true);
            }
        }
        return _entries;
    }

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private void Walk(SceneObject sceneObject, float alpha, bool blocks)
    {
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }
        RectLayout? rect = null;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: false }:
                    return;
                case CanvasGroup { Enabled: true } group:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
                    break;
                case RectLayout layout:
                    rect = layout;
                    layout.Refresh();
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                _entries.Add(new UiEntry(graphic, (rect ?? graphic.Rect).ScreenRect, alpha, blocks));
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, alpha, blocks);
        }
    }

    internal static UiRoot Install(World world)
    {
        var root = new UiRoot(world);
        world.AddService(root);
        world.AddSystem(root.Events);
        world.AddSystem(new UiRenderer(root));
        return root;
    }
}
