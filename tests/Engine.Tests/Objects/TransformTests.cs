/*
 * Pins down how transforms turn, nest, move and order themselves, mostly on objects made in a
 * fresh headless host for each test. Expected values are worked out by hand from quarter and half
 * turns, so a changed axis or rotation direction shows up as a wrong vector. Vectors are compared
 * through Near, and rotations as quaternions or as angles within EulerAngles.Tolerance.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Tests.Objects;

public sealed class TransformTests
{
    /// <summary>
    /// The tolerance bounds the distance between the two points, not the difference of each
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(89, 10, 20)]
    [InlineData(300, 120, 5)]
    public void Euler_angles_round_trip_in_degrees(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts. Above 0.99999 the two rotations differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("parent").Transform;
        var child = host.CreateObject("child", parent).Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about Y to (2, 0, 0)
        // and moved by (1, 0, 0), which gives (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.Position, child.TransformPoint(Vector3.Zero));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(new Vector3(0, 0, 1), Vector3.Transform(child.Position, parent.WorldToLocalMatrix));

        var other = host.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-5, 1, 0);
        child.SetParent(other);
        // Keeping the world pose under a parent at (-5, 1, 0) means that the local position has to
        // become (8, -1, 0). The new parent is unscaled, so the child itself must take over the
        // scale of 2.
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Empty(parent.Children);
        // The child already hangs under other, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => other.SetParent(child));
    }

    [Theory]
    [InlineData("leaf", "root", true)]
    [InlineData("leaf", "branch", true)]
    [InlineData("leaf", "leaf", true)]
    [InlineData("branch", "leaf", false)]
    [InlineData("leaf", "twig", false)]
    [InlineData("leaf", "other", false)]
    public void A_transform_is_a_child_of_itself_and_of_every_transform_above_it(string child, string parent, bool expected)
    {
        using var host = new HeadlessHost();
        var root = host.CreateObject("root").Transform;
        var branch = host.CreateObject("branch", root).Transform;
        // The tree is root with branch and twig below it, leaf below branch, and other on its own.
        // Twig shares an ancestor with leaf but is not above it, so that case expects false.
        var named = new Dictionary<string, Transform>
        {
            ["root"] = root,
            ["branch"] = branch,
            ["leaf"] = host.CreateObject("leaf", branch).Transform,
            ["twig"] = host.CreateObject("twig", root).Transform,
            ["other"] = host.CreateObject("other").Transform,
        };

        Assert.Equal(expected, named[child].IsChildOf(named[parent]));
    }

    [Fact]
    public void Look_at_translate_in_own_space_and_sibling_order()
    {
        using var host = new HeadlessHost();
        var eye = host.CreateObject("eye").Transform;
        // Looking from the origin down negative Z is a half turn about Y, which leaves the up
        // direction alone.
        eye.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), eye.Forward);
        Near(Vector3.UnitY, eye.Up);
        // Without a space the move follows the eye's own axes, so two units forward lead to z =
        // -2; the same move in world space then brings it back to the origin.
        eye.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, -2), eye.Position);
        eye.Translate(new Vector3(0, 0, 2), Space.World);
        Near(Vector3.Zero, eye.Position);

        var root = host.CreateObject("root").Transform;
        var a = host.CreateObject("a", root).Transform;
        var b = host.CreateObject("b", root).Transform;
        var c = host.CreateObject("c", root).Transform;
        // From a, b, c the first call gives c, a, b and the second c, b, a, which leaves b at
        // index 1.
        c.SetSiblingIndex(0);
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(1, b.GetSiblingIndex());
        Assert.Same(b, root.Find("b"));
    }

    [Theory]
    [InlineData(45f, 135f, 0f)]
    [InlineData(-20f, 10f, 0f)]
    [InlineData(0f, -0.0004f, 0f)]
    public void Angles_set_read_back_within_the_tolerance_and_signed_pitch_stays_below_a_half_turn(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var eye = host.CreateObject("eye").Transform;
        eye.LocalEulerAngles = new Vector3(x, y, z);
        var back = eye.LocalEulerAngles;

        // Signed brings the reading for the -20 case back to a negative pitch before the
        // difference is taken.
        Assert.InRange(EulerAngles.Signed(back.X) - x, -EulerAngles.Tolerance, EulerAngles.Tolerance);
        // The yaw is expected to two decimals, so -0.0004 has to read back as zero within the
        // tolerance.
        Assert.InRange(EulerAngles.Signed(back.Y) - MathF.Round(y, 2), -EulerAngles.Tolerance, EulerAngles.Tolerance);
        // Z is checked without Signed, so a reading just under 360 fails although it is nearly the
        // same angle.
        Assert.InRange(back.Z, 0, EulerAngles.Tolerance);
    }
}
