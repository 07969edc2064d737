using System.Reflection;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// The component classes that scene files may name: only those of registered assemblies, so that
/// downloaded content can never instantiate an arbitrary type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public void Register(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && type is { IsAbstract: false, IsPublic: true } && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                Register(type);
            }
        }
    }

    public void Register(Type type)
    {
        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            throw new InvalidOperationException($"two component classes are named {type.Name}: {existing.FullName} and {type.FullName}");
        }
        _byName[type.Name] = type;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    public bool Contains(Type type) => _byName.TryGetValue(type.Name, out var t) && t == type;
}
