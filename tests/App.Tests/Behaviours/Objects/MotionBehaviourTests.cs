/*
 * Checks behaviours that turn, place or size objects, by running them in a HeadlessHost and
 * reading the transforms afterwards. Every test builds its own small scene, steps the host by hand
 * so that the behaviours run, and then compares angles, positions, sizes or forward vectors. As
 * nothing moves between steps, the number of frames times the frame time fixes how much time a
 * behaviour sees. Round and VectorTolerance absorb floating-point error in the comparisons.
 */
using System.Numerics;
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Behaviours.Objects;

public sealed class MotionBehaviourTests
{
    [Fact]
    public void LimitRotation_tilts_at_thirty_degrees_a_second_at_full_deflection_and_snaps_upright_when_turned_about_y()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var model = host.CreateObject("Model");
        model.Transform.EulerAnglesDegrees = new Vector3(0, 0, 15);
        model.AddComponent<LimitRotation>();

        host.World.Input.PressKey(KeyCode.RightArrow);
        // Ten frames of 0.1 s make one second, which at 30 degrees a second gives the 30 expected
        // on X. The reading is taken after five more frames with the key up, so tilt gained or
        // lost after release counts in it too.
        host.Step(10);
        host.World.Input.ReleaseKey(KeyCode.RightArrow);
        host.Step(5);
        var tilted = model.Transform.EulerAnglesDegrees;
        // The Y angle of 40 is the turn that calls for the snap: X goes from 20 to 0 and Y to 0,
        // while Z keeps its 15.
        model.Transform.EulerAnglesDegrees = new Vector3(20, 40, 15);
        host.Step();

        Assert.Equal(30, tilted.X, 1);
        Assert.Equal(15, tilted.Z, 1);
        Assert.Equal(new Vector3(0, 0, 15), Round(model.Transform.EulerAnglesDegrees));
    }

    [Fact]
    public void SetOrthographicSize_is_five_times_the_parents_depth_scale()
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("Board");
        // Depth differs from the other two axes, so the result shows which one was read: 5 x 0.4 =
        // 2, where X or Y would give 5.
        parent.Transform.LocalScale = new Vector3(1, 1, 0.4f);
        var camera = host.CreateObject("Camera", parent.Transform).AddComponent<Camera>();
        camera.orthographic = true;
        camera.SceneObject.AddComponent<SetOrthographicSize>();

        host.Step();

        Assert.Equal(2f, camera.orthographicSize, 4);
    }

    [Fact]
    public void Look_and_follow_behaviours_face_and_track_their_targets()
    {
        using var host = new HeadlessHost();
        var target = host.CreateObject("Bird");
        target.Transform.Position = new Vector3(0, 0, 5);
        var watcher = host.CreateObject("Watcher");
        watcher.AddComponent<LookAt>().target = target.Transform;
        var follower = host.CreateObject("Follower");
        follower.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 45, 0));
        follower.AddComponent<FollowTargetPos>().target = target;
        var camera = host.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 3, -4);
        camera.AddComponent<Camera>();
        var sign = host.CreateObject("Sign");
        sign.Transform.Position = new Vector3(2, 0, 0);
        sign.AddComponent<LookAtCameraYOnly>();

        var second = host.CreateObject("Second").AddComponent<Camera>();
        second.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(60, 0, 0));
        var plant = host.CreateObject("Plant");
        var facer = host.CreateObject("Facer").AddComponent<CameraLookAtTarget>();
        (facer.targetPlant, facer.camToFollow, facer.arCam) = ([plant.Transform], second, camera.GetComponent<Camera>());

        // The target leaves (0, 0, 5) before the first frame, so a watcher facing +x has to have
        // followed the move.
        target.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        var towardsSecond = plant.Transform.Forward;
        // With this camera disabled the plant takes its direction from arCam instead. That one is
        // unrotated, so its up vector is +y and the plant should face -y.
        second.Enabled = false;
        host.Step();

        Assert.Equal(Vector3.UnitX, Round(watcher.Transform.Forward));
        Assert.Equal((new Vector3(5, 0, 0), 45f), (follower.Transform.Position, MathF.Round(follower.Transform.EulerAnglesDegrees.Y)));
        // From the sign at (2, 0, 0) the camera lies along (-2, 3, -4). The expected direction
        // drops the x part, which leaves (0, 0.6, -0.8).
        Assert.Equal(Vector3.Normalize(new Vector3(0, 3, -4)), sign.Transform.Forward, new VectorTolerance());
        Assert.Equal(-second.Transform.Up, towardsSecond, new VectorTolerance());
        Assert.Equal(-Vector3.UnitY, plant.Transform.Forward, new VectorTolerance());
    }

    [Fact]
    public void LookAtCameraYOnly_turns_the_labels_under_its_parent_named_exactly_label_the_way_it_faces()
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 3, -4);
        camera.AddComponent<Camera>();
        var labels = host.CreateObject("Labels");
        var label = host.CreateObject("label", labels.Transform);
        var otherCase = host.CreateObject("Label", labels.Transform);
        var hidden = host.CreateObject("label", labels.Transform);
        hidden.SetActive(false);
        var sign = host.CreateObject("Sign");
        sign.Transform.Position = new Vector3(2, 0, 0);
        sign.AddComponent<LookAtCameraYOnly>().parent = labels;
        host.Step();
        // This label is active in the second frame and is still expected to face +z, so being
        // switched on after the first frame does not add it to those that are turned.
        hidden.SetActive(true);
        host.Step();

        Assert.Equal(Vector3.Normalize(new Vector3(0, 3, -4)), label.Transform.Forward, new VectorTolerance());
        Assert.Equal(Vector3.UnitZ, otherCase.Transform.Forward, new VectorTolerance());
        Assert.Equal(Vector3.UnitZ, hidden.Transform.Forward, new VectorTolerance());
    }

    /// <summary>
    /// Adding 0f turns a rounded -0 into plain 0.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) + 0f, MathF.Round(v.Y, 2) + 0f, MathF.Round(v.Z, 2) + 0f);

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant is a simple way to
        /// keep that rule when equality is a distance below 0.001.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
