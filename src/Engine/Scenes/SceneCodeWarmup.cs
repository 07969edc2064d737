using System.Reflection;
using System.Runtime.CompilerServices;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// Compiles the code of a loaded scene's behaviours on a worker while the scene waits for activation: the methods of
/// each component's class, its base classes and the classes nested in them (its routines and callbacks), and as much of
/// the world's frame systems and services (an AR scene is the first to use the AR session's and the renderer's paths
/// for pages and meshes). Without it the frames that wake and start a scene for the first time spend tens of
/// milliseconds compiling what they call.
/// </summary>
internal sealed class SceneCodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly HashSet<Type> _prepared = new();

    /// <returns>The compiling of the scene's code not compiled before; a finished task when there is none.</returns>
    public Task Add(Scene scene, IEnumerable<Type> systems)
    {
        var types = scene.AllObjects().SelectMany(o => o.Components).Select(c => c.GetType()).Concat(systems)
            .SelectMany(BaseTypes).Where(t => t != typeof(object) && _prepared.Add(t)).ToList();
        if (types.Count == 0)
        {
            return Task.CompletedTask;
        }
        return Task.Run(() => Prepare(types));
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            yield return t;
        }
    }

    private static void Prepare(IEnumerable<Type> types)
    {
        foreach (var type in types.SelectMany(SelfAndNested).Where(t => !t.ContainsGenericParameters))
        {
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // Compiled when first called instead, as without the warm-up.
                }
            }
        }
    }

    private static IEnumerable<Type> SelfAndNested(Type type) =>
        type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(SelfAndNested).Prepend(type);
}
