using System.Diagnostics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Readies the first draws of a scene's meshes a frame's budget at a time: while a loaded scene waits for activation
/// (behind a loading screen), and after activation for what it does not show yet (content that appears when its page
/// is found), so that no single frame pays for every upload and shader compile at once.
/// </summary>
internal sealed class RenderWarmup
{
    /// <summary>A frame's share of warming; one mesh and material that take longer finish first.</summary>
    internal static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(6);

    private readonly Queue<MeshRenderer> _due = new();
    private readonly List<Scene> _activated = new();
    // What was warmed, per scene, so that activation does not warm again what the wait already did, and a scene's
    // meshes and materials are let go with it.
    private readonly Dictionary<Scene, HashSet<(Mesh, Material)>> _warmed = new();

    public int Pending => _due.Count + _activated.Count;

    /// <summary>A scene built and waiting: its renderers are warmed from this frame on.</summary>
    public void Add(Scene scene)
    {
        foreach (var renderer in scene.AllObjects().SelectMany(o => o.Components).OfType<MeshRenderer>())
        {
            _due.Enqueue(renderer);
        }
    }

    /// <summary>
    /// A scene just activated, its objects awake (some made or changed by their wake-up): warmed from the next frame
    /// on, as the frame that activates it has waking and first draws enough.
    /// </summary>
    public void AddActivated(Scene scene) => _activated.Add(scene);

    public void Forget(Scene scene)
    {
        _warmed.Remove(scene);
        _activated.Remove(scene);
    }

    public void Run(IGraphicsBackend backend)
    {
        var clock = Stopwatch.StartNew();
        while (_due.Count > 0 && clock.Elapsed < Budget)
        {
            var renderer = _due.Dequeue();
            if (renderer.IsDestroyed || renderer.Mesh is not { } mesh)
            {
                continue;
            }
            var warmed = WarmedIn(renderer.SceneObject.Scene);
            foreach (var material in renderer.SharedMaterials)
            {
                if (warmed.Add((mesh, material)))
                {
                    backend.Warm(mesh, material);
                }
            }
        }
        foreach (var scene in _activated)
        {
            Add(scene);
        }
        _activated.Clear();
    }

    private HashSet<(Mesh, Material)> WarmedIn(Scene scene)
    {
        if (!_warmed.TryGetValue(scene, out var warmed))
        {
            warmed = new HashSet<(Mesh, Material)>();
            _warmed[scene] = warmed;
        }
        return warmed;
    }
}
