/*
 * Checks pose arithmetic against matrices from OpenCV, and the change from OpenCV's axes to the
 * engine's y-up axes. Each check sends a point along two routes that must end at the same place.
 */
using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Tests.Fixtures;

namespace Trailbook.Tracking.Tests.Geometry;

[Collection(PageCollection.Name)]
public sealed class PoseConventionTests(PageFixture pages)
{
    /// <summary>
    /// Rotation vectors: the direction is the axis and the length the angle in radians. The lengths
    /// are about 0.37, 2.72 and 3.1; the last two give a negative matrix trace (1 + 2 cos), a case
    /// that conversions to a quaternion commonly treat apart.
    /// </summary>
    public static TheoryData<double, double, double> Rotations => new() { { 0.3, -0.2, 0.1 }, { 2.5, 0.4, -1.0 }, { 0, 0, 3.1 } };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Pose_from_OpenCV_rotation_acts_like_it(double x, double y, double z)
    {
        Cv2.Rodrigues(new[] { x, y, z }, out var r, out _);
        var pose = RigidPose.FromRotationMatrix(r, new Vector3(0.1f, -0.2f, 0.5f));
        var other = RigidPose.FromRotationMatrix(r, new Vector3(-0.3f, 0, 0.2f)).Inverse();
        var p = new Vector3(0.3f, -0.7f, 1.1f);

        // Multiplied out by hand, row by column, so the expected value owes nothing to the pose's
        // own rotation code.
        var expected = new Vector3((float)(r[0, 0] * p.X + r[0, 1] * p.Y + r[0, 2] * p.Z), (float)(r[1, 0] * p.X + r[1, 1] * p.Y + r[1, 2] * p.Z), (float)(r[2, 0] * p.X + r[2, 1] * p.Y + r[2, 2] * p.Z)) + pose.Position;

        AssertClose(expected, pose.Transform(p));
        // In a product the right-hand pose acts first.
        AssertClose(pose.Transform(other.Transform(p)), (pose * other).Transform(p));
        AssertClose(p, (pose.Inverse() * pose).Transform(p));
        // System.Numerics multiplies row vectors, so ToMatrix has to give the transpose of
        // OpenCV's column-vector layout.
        AssertClose(pose.Transform(p), Vector3.Transform(p, pose.ToMatrix()));
    }

    [Fact]
    public void Y_up_pose_maps_the_page_the_engine_way()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 0));
        desk.Device.Position = new Vector3(0.05f, 0.4f, -0.3f);
        desk.Device.LookAt(Vector3.Zero);
        var truth = desk.Truth(PageFixture.Name(0));
        var yUp = YUpConvention.CameraFromTargetToYUp(truth.CameraFromTarget);

        foreach (var uv in TargetGeometry.CornerUvs)
        {
            var openCv = TargetGeometry.PointFromUv(uv, 0.21f, 0.297f);
            // Converting the point after the camera transform must equal converting pose and point
            // beforehand.
            AssertClose(YUpConvention.CameraPointToYUp(truth.CameraFromTarget.Transform(openCv)), yUp.Transform(YUpConvention.TargetPointToYUp(openCv)));
        }
        // The printed side faces the camera (+y towards it) and the top edge lies at +z, away from a phone held at the bottom of the page.
        Assert.True(yUp.Rotate(Vector3.UnitY).Z < -0.5f);
        var top = yUp.Transform(new Vector3(0, 0, 0.1f));
        var bottom = yUp.Transform(new Vector3(0, 0, -0.1f));
        Assert.True(top.Y > bottom.Y && top.Z > bottom.Z);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitX, yUp.Rotation).Length(), 4);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
