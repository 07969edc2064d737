/*
 * Checks ray casts against box colliders: nearest hit, turned and scaled boxes, filtering by
 * distance, layer and trigger, and boxes fitted to a mesh. Most rays start at the origin and run
 * along +Z, and boxes are one unit wide unless a test changes them, so a box centred at z = 5 is
 * hit at 4.5.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private PhysicsScene Physics => PhysicsScene.Of(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The collider is added after position and layer are set; its centre and size keep their
    /// defaults.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer = 0, bool trigger = false)
    {
        var o = _host.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        return box;
    }

    private static Ray Forward => new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void The_nearest_box_along_the_ray_is_hit_with_its_face_point_normal_and_distance()
    {
        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 5));
        // Closer than the others but spanning x from 2.5 to 3.5, so the ray passes it by.
        Box("aside", new Vector3(3, 0, 2));

        Assert.True(Physics.Raycast(Forward, out var hit));

        Assert.Equal("near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The boxes were created far first, so this order comes from distance and not from
        // creation.
        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(Forward).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_turned_scaled_box_with_an_offset_centre_is_hit_where_its_transform_puts_it()
    {
        var box = Box("turned", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The offset is local: scaled by 4 and turned by 90 degrees it becomes 4 units along world
        // X. The box then spans x from 2 to 6 and z from 9.5 to 10.5.
        box.center = new Vector3(0, 0, 1);

        // Starts at the centre of the box; a ray that begins inside reports a hit at distance 0.
        Assert.True(Physics.Raycast(new Ray(new Vector3(4, 0, 10), -Vector3.UnitX), out var hit));
        Assert.Equal(0f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-10, 0, 10), Vector3.UnitX), out hit));
        // From x = -10 to the face at x = 2 is 12.
        Assert.Equal(10f - 2f + 4f, hit.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-5f);
        // At z = 11.6 the ray runs beside the box, whose side ends at 10.5.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-10, 0, 11.6f), Vector3.UnitX), out _));
    }

    [Fact]
    public void Distance_layers_triggers_and_switched_off_colliders_decide_what_is_hit()
    {
        var trigger = Box("trigger", new Vector3(0, 0, 3), trigger: true);
        var ignored = Box("ignored", new Vector3(0, 0, 4), layer: LayerMask.IgnoreRaycastLayer);
        var layered = Box("layer8", new Vector3(0, 0, 6), layer: 8);
        var solid = Box("solid", new Vector3(0, 0, 9));

        // Returns the name of the first hit, or null for none, so each filter can be varied alone
        // while the rest keep their defaults.
        string? First(float max = float.PositiveInfinity, int mask = LayerMask.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Collide) =>
            Physics.Raycast(Forward, out var hit, max, mask, triggers) ? hit.SceneObject.Name : null;

        Assert.Equal("trigger", First());
        Assert.Equal("layer8", First(triggers: TriggerHits.Ignore));
        // With every layer let in, the box at z = 4 is hit; the default mask leaves its layer out,
        // which is why the line above reached layer8.
        Assert.Equal("ignored", First(mask: LayerMask.AllLayers, triggers: TriggerHits.Ignore));
        Assert.Equal("solid", First(mask: LayerMask.Of(0), triggers: TriggerHits.Ignore));
        // The trigger's face is at 2.5: a limit of 2 falls short, and a limit of exactly 2.5 still
        // hits.
        Assert.Null(First(max: 2f));
        Assert.Equal("trigger", First(max: 2.5f));

        trigger.Enabled = false;
        layered.SceneObject.SetActive(false);
        Assert.Equal("solid", First());
        // Removed at once, with no step before the next cast. What remains is switched off,
        // inactive or on the layer the default mask skips, so nothing is hit.
        _host.World.DestroyImmediate(solid.SceneObject);
        Assert.Null(First());
        Assert.NotNull(ignored);
    }

    [Fact]
    public void A_box_added_by_code_to_an_object_with_a_mesh_wraps_the_mesh()
    {
        var part = _host.CreateObject("Bell");
        part.Transform.LocalPosition = new Vector3(0, 0, 5);
        // The mesh is in place before the collider is added, so the box has vertices to fit. They
        // span 0.1 on each axis around (0.15, 0.25, 0).
        part.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = [new Vector3(0.1f, 0.2f, -0.05f), new Vector3(0.2f, 0.3f, 0.05f), new Vector3(0.15f, 0.25f, 0)],
            Triangles = [0, 1, 2],
        };
        var box = part.AddComponent<BoxCollider>();

        Assert.Equal(new Vector3(0.15f, 0.25f, 0), box.center);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.1f, 0.1f), box.size) < 1e-5f);
        // The ray along the axis misses, because the fitted box starts at x = 0.1 and y = 0.2; a
        // default box of one unit would have been hit.
        Assert.False(Physics.Raycast(Forward, out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.15f, 0.25f, 0), Vector3.UnitZ), out var hit));
        // The object is at z = 5 and the box reaches 0.05 towards the ray.
        Assert.Equal(4.95f, hit.Distance, 4);
    }
}
