/*
 * Builds the objects of a SceneDocument in three full passes over its list: Create, then Place,
 * then Bind. Step drives them from the single counter _done, so work can pause after any object
 * and carry on in a later call. Each pass relies on the one before having covered every object:
 * Place looks up parents that Create registered, and Bind fills fields once ids and extension
 * components exist. If a step throws, Discard detaches what has been built so far.
 */
using System.Text.Json;
using Trailbook.Engine.Content;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes.Files;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// Builds a scene document into dormant objects in steps of a given budget, so that an
/// asynchronous load spreads the work over frames: create objects and components, link parents
/// and place transforms, then bind fields and extensions.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly World _world;
    private readonly SceneDocument _document;
    private readonly Scene _scene;
    private readonly IContentSource _source;
    /// <summary>
    /// Keyed by entry identity, as ObjectEntry defines no equality of its own, so two objects with
    /// the same name stay apart.
    /// </summary>
    private readonly Dictionary<ObjectEntry, SceneObject> _built = new();
    /// <summary>
    /// Shared with _context, which therefore sees ids as Create adds them; the set is complete
    /// before the first extension or field is bound.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _ordered = new();
    private readonly BindContext _context;
    /// <summary>
    /// Units finished over all passes; it encodes both the current pass and the position in the
    /// list.
    /// </summary>
    private int _done;

    public SceneBuilder(World world, SceneDocument document, Scene scene, IContentSource source)
    {
        _world = world;
        _document = document;
        _scene = scene;
        _source = source;
        _context = new BindContext(document.Origin, source, world.Scenes.Assets, world.Config, _byId);
    }

    private int Count => _document.Objects.Count;

    public int TotalWork => Count * 3;

    /// <summary>
    /// An empty scene has no work and reports 1 at once, which also avoids dividing by zero.
    /// </summary>
    public float Progress => TotalWork == 0 ? 1f : (float)_done / TotalWork;

    public bool IsComplete => _done >= TotalWork;

    public IReadOnlyList<SceneObject> Objects => _ordered;

    /// <summary>Does up to <paramref name="budget"/> units of work; returns true when all is built.</summary>
    public bool Step(int budget)
    {
        while (budget-- > 0 && !IsComplete)
        {
            // With 4 objects and _done at 6, the index is 2 and the pass is 1, so the third object
            // is placed. An empty document is complete from the start and never gets here.
            var index = _done % Math.Max(1, Count);
            switch (_done / Math.Max(1, Count))
            {
                case 0:
                    Create(_document.Objects[index]);
                    break;
                case 1:
                    Place(_document.Objects[index]);
                    break;
                default:
                    Bind(_document.Objects[index]);
                    break;
            }
            _done++;
        }
        return IsComplete;
    }

    private void Create(ObjectEntry entry)
    {
        var sceneObject = _world.CreateDormantObject(_scene, entry.Name);
        // Recorded before anything below can throw, so that Discard also reaches a half-made
        // object.
        _built[entry] = sceneObject;
        _ordered.Add(sceneObject);
        if (entry.Id is not null && !_byId.TryAdd(entry.Id, sceneObject))
        {
            throw new SceneFileException(_document.Origin, entry.Name, $"id \"{entry.Id}\" is used twice");
        }
        sceneObject.Tag = entry.Tag ?? SceneObject.Untagged;
        try
        {
            sceneObject.Layer = entry.Layer;
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Rethrown with the file and object name, which the setter's own exception lacks.
            throw new SceneFileException(_document.Origin, entry.Name, e.Message, e);
        }
        foreach (var component in entry.Components)
        {
            if (!_world.Scenes.Types.TryGet(component.Type, out var type))
            {
                throw new SceneFileException(_document.Origin, entry.Name, $"unknown component class \"{component.Type}\"");
            }
            var instance = (Component)Activator.CreateInstance(type)!;
            sceneObject.AddComponent(instance);
            // Only a Behaviour has an Enabled switch; "enabled": false on another kind of
            // component changes nothing.
            if (instance is Behaviour behaviour && !component.Enabled)
            {
                behaviour.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Needs its own pass because a parent named by id may stand later in the file than its child.
    /// </summary>
    private void Place(ObjectEntry entry)
    {
        var sceneObject = _built[entry];
        var parent = entry.Parent is not null ? _built[entry.Parent]
            : entry.ParentId is not null ? (_byId.TryGetValue(entry.ParentId, out var p) ? p : throw new SceneFileException(_document.Origin, entry.Name, $"no parent with id \"{entry.ParentId}\""))
            : null;
        if (parent is not null)
        {
            try
            {
                sceneObject.Transform.SetParent(parent.Transform, false);
            }
            catch (InvalidOperationException e)
            {
                throw new SceneFileException(_document.Origin, entry.Name, e.Message, e);
            }
        }
        // The local values are set after parenting, so they are relative to the final parent.
        var t = sceneObject.Transform;
        if (entry.Position is { } position)
        {
            t.LocalPosition = position;
        }
        if (entry.Rotation is { } rotation)
        {
            t.LocalEulerAngles = rotation;
        }
        if (entry.Scale is { } scale)
        {
            t.LocalScale = scale;
        }
        if (!entry.Active)
        {
            sceneObject.SetActive(false);
        }
        // Extensions may add components (a UI rectangle) that later objects' fields refer to.
        _context.CurrentObject = entry.Name;
        foreach (var (key, value) in entry.Extensions)
        {
            // Every extension key that Parse let through needs a handler here.
            _world.Scenes.ObjectExtensions[key](sceneObject, value, _context);
        }
    }

    private void Bind(ObjectEntry entry)
    {
        var sceneObject = _built[entry];
        _context.CurrentObject = entry.Name;
        // Fields are matched by position: Create adds components in entry order, and the Transform
        // is left out because it has no entry. This relies on components added by extensions
        // coming after those from the file.
        var components = sceneObject.Components.Where(c => c is not Transform).ToList();
        for (var i = 0; i < entry.Components.Count; i++)
        {
            // Missing or null fields leave the component with the values its constructor gave it.
            if (entry.Components[i].Fields is { } fields && fields.ValueKind != JsonValueKind.Null)
            {
                ValueBinder.BindFields(components[i], fields, _context);
            }
        }
    }

    /// <summary>Throws away what was built, as when a load fails half way.</summary>
    public void Discard()
    {
        // Only roots are detached directly; before Place has run, that means every object. ToList
        // fixes the selection before any removal can alter the hierarchy being tested.
        foreach (var o in _ordered.Where(o => o.Transform.Parent is null).ToList())
        {
            o.Transform.RemoveFromHierarchy();
        }
    }
}
