/*
 * Stores local position, rotation and scale, and computes world values on demand by walking up the
 * parent chain; none are cached, so a change to a parent shows in its descendants at the next
 * read. World setters convert back through the parent and write the local fields. Each linked
 * transform sits in one ordered list, its parent's children or its scene's RootList, and SetParent
 * keeps that list, Parent and the object's scene in step.
 */
using System.Numerics;

namespace Trailbook.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed:
/// x right, y up, z forward. Matrices follow System.Numerics (row vectors: p' = p * M).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Attach(owner);
    }

    /// <summary>
    /// Null means a root, which is then listed in the scene's RootList.
    /// </summary>
    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising on each write keeps repeated Rotate calls from drifting away from unit
        // length.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
    /// With scale 2 and position (1, 0, 0), the local point (1, 0, 0) lands at (3, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    /// <summary>
    /// A scale of 0 on some axis has no inverse; the identity is returned then, and points pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Under an unrotated parent at (10, 0, 0) with scale 2, local (1, 0, 0) reads as (12, 0, 0),
    /// and setting (14, 0, 0) stores local (2, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products act right to left, the reverse of the matrices here: the local
        // rotation first, then the parent's.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale ignoring shear, as far as a parent chain of rotations allows.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Directions are turned but neither moved nor scaled, unlike TransformPoint, so their length
    /// is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// In Self space the delta follows the object's axes but stays in world units, whatever the
    /// scale.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerAngles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            // The delta on the right turns about the object's own axes; on the left, as below,
            // about the world's.
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with y as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The vector must not be zero, as it cannot be normalised; LookAt checks this before
        // calling.
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        // The cross product vanishes when up is parallel to forward, so another axis stands in: y,
        // or x if forward is itself nearly vertical. Looking along (0, 1, 0) with up y gives right
        // (0, 0, 1) and up (1, 0, 0).
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        // The rows are where the x, y and z axes end up, as the row-vector convention requires.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Whether this transform is <paramref name="parent"/> itself or lies anywhere under it.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // IsChildOf counts the transform itself, so this also refuses making it its own parent;
        // either case would make the walks up the chain endless.
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"{SceneObject.Name} cannot become a child of its own descendant");
        }
        // World values are read before relinking, since the getters go through the current Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        (Parent?._children ?? SceneObject.Scene.RootList).Remove(this);
        Parent = parent;
        (parent?._children ?? SceneObject.Scene.RootList).Add(this);
        // Runs after the old list was left, because a root's old list is found through the scene
        // it still belongs to.
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            SceneObject.Scene.MoveToScene(SceneObject, parent.SceneObject.Scene);
        }
        if (worldPositionStays)
        {
            // The setters now convert through the new parent. When worldPositionStays is false the
            // local values are kept and the object may jump.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3, axis by axis.
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        // The callbacks see the final parent, scene and local values. They go to this object's
        // components, not to those of its descendants.
        foreach (var component in SceneObject.Components.ToArray())
        {
            component.OnParentChanged();
        }
        SceneObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        // Clamped after the removal, when the count is one lower. For A, B, C, moving A to index 5
        // clamps to 2 and gives B, C, A; SetAsLastSibling relies on this.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform GetChild(int index) => _children[index];

    /// <summary>A descendant by name, or by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Each part is matched among direct children, first in sibling order, so a bare name does
        // not reach grandchildren.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current._children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes the child from this list. The children
        // become scene roots and keep their world placement.
        foreach (var child in _children.ToArray())
        {
            child.SetParent(null);
        }
    }

    private List<Transform> Siblings => Parent?._children ?? SceneObject.Scene.RootList;

    /// <summary>
    /// Unlinks without callbacks, an active-state refresh or a new list. Its own children stay
    /// attached to it, and GetSiblingIndex then gives -1.
    /// </summary>
    internal void RemoveFromHierarchy()
    {
        (Parent?._children ?? SceneObject.Scene.RootList).Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A divisor of nearly 0 returns the value unchanged, which keeps infinities out of the local
    /// scale.
    /// </summary>
    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
