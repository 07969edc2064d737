using System.Numerics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Physics;

/// <summary>
/// A box in the object's own space, moved, turned and scaled with its transform. Added by code to
/// an object with a mesh, it wraps the mesh's bounds.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The box's centre in world space, where a scripted press aims.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal override void OnAddedAtRunTime()
    {
        if (GetComponent<Rendering.MeshFilter>()?.SharedMesh is { } mesh)
        {
            center = mesh.Bounds.Center;
            size = mesh.Bounds.Size;
        }
    }

    public override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(size) / 2;
        if (!Slabs.Cross(origin - center, direction, half, out var t, out var axis, out var sign))
        {
            return false;
        }
        var localHit = origin + direction * t;
        var worldHit = Vector3.Transform(localHit, Transform.LocalToWorldMatrix);
        distance = Vector3.Distance(ray.Origin, worldHit);
        var localNormal = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
