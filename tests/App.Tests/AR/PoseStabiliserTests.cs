using System.Numerics;
using Trailbook.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class PoseStabiliserTests
{
    private static readonly Quaternion Turned = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.68f));

    public static TheoryData<int, Quaternion[], Vector3[], Quaternion, Vector3> Averages => new()
    {
        { 10, [Turned], [new(1, 2, 3)], Turned, new(1, 2, 3) },
        { 10, [Turned, Quaternion.Negate(Turned)], [new(0, 0, 0), new(0, 0, 2)], Quaternion.Multiply(Turned, 2), new(0, 0, 1) },
        { 1, [Quaternion.Identity, Turned], [new(5, 0, 0), new(1, 1, 1)], Turned, new(1, 1, 1) },
        { 0, [Quaternion.Identity, Turned], [new(5, 0, 0), new(1, 1, 1)], Turned, new(1, 1, 1) },
        { 3, [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity], [new(0, 0, 0), new(3, 0, 0), new(6, 0, 0), new(9, 0, 0)], Quaternion.Multiply(Quaternion.Identity, 3), new(6, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void The_mean_keeps_the_last_frames_and_sums_rotations_turned_to_the_oldest_ones_sign(int frames, Quaternion[] rotations, Vector3[] positions, Quaternion sum, Vector3 mean)
    {
        var average = new PoseAverage(frames);
        for (var i = 0; i < rotations.Length; i++)
        {
            average.Add(rotations[i], positions[i]);
        }

        Assert.True(Vector4.Distance(AsVector(sum), AsVector(average.SmoothedRotation)) < 1e-5f, average.SmoothedRotation.ToString());
        Assert.True(Vector3.Distance(mean, average.SmoothedPosition) < 1e-5f, average.SmoothedPosition.ToString());
    }

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The page lies at the origin, so a page seen at distance d puts the camera d above it. No frame
    /// runs before the first sighting: every frame samples the camera, placed or not.
    /// </summary>
    private static ArTestRig RigWith(Type smoother, int frames = 10)
    {
        var rig = new ArTestRig();
        rig.Page("p");
        var behaviour = (PoseSmoother)rig.ArCameraObject.AddComponent((PoseSmoother)Activator.CreateInstance(smoother)!);
        behaviour.smoothingFrames = frames;
        return rig;
    }

    private static void SeeAt(ArTestRig rig, float distance, float yawDegrees = 0)
    {
        rig.Backend.Set("p", TrackableStatus.Tracked,
            Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * ScriptedTrackingBackend.FacingCamera(distance));
        rig.Host.Step();
    }

    private static float Height(ArTestRig rig) => rig.ArCameraObject.Transform.Position.Y;

    [Theory]
    [InlineData(typeof(ARStabilise))]
    [InlineData(typeof(SmoothCamera))]
    public void The_camera_takes_the_mean_of_the_measured_poses_after_the_updates(Type smoother)
    {
        using var rig = RigWith(smoother);
        SeeAt(rig, 0.3f, yawDegrees: 10);
        Assert.Equal(0.3f, Height(rig), 4);
        SeeAt(rig, 0.5f, yawDegrees: -10);

        Assert.Equal(0.4f, Height(rig), 4);
        var camera = rig.ArCameraObject.Transform;
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), camera.Forward) < 1e-4f, camera.Forward.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, camera.Right) < 1e-4f, camera.Right.ToString());
    }

    [Fact]
    public void With_one_frame_the_newest_pose_stays_as_measured()
    {
        using var rig = RigWith(typeof(ARStabilise), frames: 1);
        var camera = rig.ArCameraObject.Transform;
        var measured = (Rotation: Quaternion.Identity, Position: Vector3.Zero);
        rig.Session.RegisterTrackablesUpdatedCallback(() => measured = (camera.Rotation, camera.Position));
        SeeAt(rig, 0.3f);
        SeeAt(rig, 0.5f, yawDegrees: 20);

        Assert.True(MathF.Abs(Quaternion.Dot(measured.Rotation, camera.Rotation)) > 0.99999f, $"{camera.Rotation} instead of {measured.Rotation}");
        Assert.True(Vector3.Distance(measured.Position, camera.Position) < 1e-5f);
        Assert.Equal(0.5f, Height(rig), 4);
    }

    [Fact]
    public void While_the_colouring_marker_is_active_the_camera_follows_the_raw_pose_and_smoothing_comes_back_with_every_sample_kept()
    {
        using var rig = RigWith(typeof(ARStabilise));
        var marker = rig.Host.CreateObject("MarkerColouring");
        rig.Host.CreateObject("Scripts").AddComponent<DisableStabilise>().markerColouring = marker;

        SeeAt(rig, 0.3f);
        SeeAt(rig, 0.5f);
        Assert.Equal(0.5f, Height(rig), 4);
        Assert.False(rig.ArCameraObject.GetComponent<ARStabilise>()!.Enabled);

        marker.SetActive(false);
        SeeAt(rig, 0.7f);

        Assert.Equal(0.5f, Height(rig), 4);
        Assert.True(rig.ArCameraObject.GetComponent<ARStabilise>()!.Enabled);
    }
}
