/*
 * Holds the colliders attached to one world and answers ray casts by testing them one after
 * another. Colliders register and unregister themselves from their attach and detach hooks, and
 * both public casts read the same lazy filter, one keeping the nearest hit and the other sorting
 * them all. Install registers the scene that Of looks up, along with the pointer system that casts
 * through it.
 */
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Physics;

/// <summary>The colliders of one world and the ray casts against them.</summary>
public sealed class PhysicsScene
{
    private readonly List<Collider> _colliders = new();

    public static PhysicsScene Of(World world) => world.RequireService<PhysicsScene>();

    /// <summary>The nearest hit along the ray within the distance, on the layers of the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Collide)
    {
        hit = default;
        var found = false;
        foreach (var candidate in Hits(ray, maxDistance, layerMask, triggers))
        {
            // The strict comparison lets the earlier collider in the list win a tie: distances 4,
            // 2, 2 give the second one.
            if (!found || candidate.Distance < hit.Distance)
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Collide) =>
        Hits(ray, maxDistance, layerMask, triggers).OrderBy(h => h.Distance).ToArray();

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    private IEnumerable<RaycastHit> Hits(Ray ray, float maxDistance, int layerMask, TriggerHits triggers)
    {
        // Iterating a copy keeps the loop valid if colliders are added or removed while hits are
        // being consumed.
        foreach (var collider in _colliders.ToArray())
        {
            // Disabled colliders stay in the list, since membership follows attachment to the
            // world, so each cast has to filter them out.
            if (!collider.IsActiveAndEnabled || !LayerMask.Includes(layerMask, collider.SceneObject.Layer)
                || (collider.isTrigger && triggers == TriggerHits.Ignore))
            {
                continue;
            }
            // A hit at exactly maxDistance still counts.
            if (collider.Intersect(ray, out var distance, out var normal) && distance <= maxDistance)
            {
                yield return new RaycastHit(collider, ray.GetPoint(distance), normal, distance);
            }
        }
    }

    internal static PhysicsScene Install(World world)
    {
        var scene = new PhysicsScene();
        world.AddService(scene);
        world.AddSystem(new ColliderPointerEvents(scene));
        return scene;
    }
}
