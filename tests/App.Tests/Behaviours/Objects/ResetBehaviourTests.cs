/*
 * Checks behaviours that put an object into a stored or starting state: its pose, its active flag
 * or its animation. They differ in when they act, and that sets the order of steps in the tests:
 * ResetModel works on a direct call, ResetTransform on enable, Utility_ResetPos and DisableOnAwake
 * on creation, and ResetAnimOnDisable on switching off. Where enabling or waking reads fields, the
 * object is switched off first, the fields are filled in, and then it is switched on.
 */
using System.Numerics;
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Animation;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;

namespace Trailbook.Tests.Behaviours.Objects;

public sealed class ResetBehaviourTests
{
    private static readonly Quaternion Turned = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));

    /// <summary>The model sits under a parent moved by (10, 0, 0); stored values are position (1, 2, 3), a quarter turn and scale 2.</summary>
    [Theory]
    [InlineData(false, true, false, true, true, 15f, 90f, 2f)]
    [InlineData(false, true, true, false, false, 1f, 0f, 3f)]
    [InlineData(true, false, true, false, true, 11f, 0f, 2f)]
    [InlineData(true, true, true, false, false, 1f, 0f, 3f)]
    [InlineData(true, true, false, true, false, 15f, 90f, 3f)]
    public void ResetModel_applies_the_local_then_the_world_values_its_flags_choose(bool local, bool global, bool position, bool rotation, bool scale, float worldX, float yaw, float scaleX)
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var model = host.CreateObject("Model", parent.Transform);
        // Local X 5 under the parent at 10 gives world X 15, the value expected where the position
        // is left alone. A local reset to 1 gives 11 and a world reset gives 1.
        model.Transform.LocalPosition = new Vector3(5, 0, 0);
        model.Transform.LocalScale = new Vector3(3, 3, 3);
        var reset = host.CreateObject("Reset").AddComponent<ResetModel>();
        (reset.local, reset.global, reset.resetPosition, reset.resetRotation, reset.resetScale) = (local, global, position, rotation, scale);
        (reset.objectEffector, reset.position, reset.rotation, reset.scale) = (model.Transform, new Vector3(1, 2, 3), Turned, new Vector3(2, 2, 2));
        // When the position is not to be reset, the stored one equals the model's local (5, 0, 0).
        // Written as a local value it would leave world X at 15; written as a world value it would
        // give 5 and fail.
        if (!position)
        {
            reset.position = model.Transform.LocalPosition;
        }

        // With both flags set the world values come last: local X 1 first puts the model at 11,
        // then world X 1 replaces that, hence the 1 in the fourth case.
        reset.ResetTransformOrigin();

        Assert.Equal(worldX, model.Transform.Position.X, 3);
        Assert.Equal(yaw, model.Transform.EulerAnglesDegrees.Y, 1);
        Assert.Equal(scaleX, model.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ResetModel_without_local_or_global_changes_nothing()
    {
        using var host = new HeadlessHost();
        var model = host.CreateObject("Model");
        model.Transform.LocalPosition = new Vector3(5, 0, 0);
        var reset = model.AddComponent<ResetModel>();
        (reset.resetPosition, reset.resetRotation, reset.resetScale, reset.objectEffector) = (true, true, true, model.Transform);

        // The three reset flags say what to write, while local and global say in which space. With
        // neither space chosen there is nothing to apply, so the pose has to stay.
        reset.ResetTransformOrigin();

        Assert.Equal((new Vector3(5, 0, 0), Quaternion.Identity, Vector3.One), (model.Transform.Position, model.Transform.Rotation, model.Transform.LocalScale));
    }

    [Fact]
    public void ResetTransform_brings_its_object_back_to_the_same_pose_at_every_enable()
    {
        using var host = new HeadlessHost();
        var model = host.CreateObject("Model");
        model.SetActive(false);
        var reset = model.AddComponent<ResetTransform>();
        (reset.resetToSpecific, reset.position, reset.rotation, reset.scale) = (true, new Vector3(0, 1, 0), Turned, new Vector3(0.5f, 0.5f, 0.5f));

        var poses = new List<(Vector3, float, Vector3)>();
        // The second pass starts from a pose that was spoiled while the object was on, so equal
        // entries show that the reset runs at the later enable as well as at the first.
        for (var show = 0; show < 2; show++)
        {
            model.SetActive(true);
            // Read straight after SetActive with no frame in between, so the reset has to be
            // complete when the enable returns.
            poses.Add((model.Transform.Position, model.Transform.EulerAnglesDegrees.Y, model.Transform.LocalScale));
            model.Transform.Position = new Vector3(7, 7, 7);
            model.Transform.LocalScale = Vector3.One;
            model.SetActive(false);
        }

        // Yaw is rounded because going from a quaternion back to degrees may not give exactly 90.
        Assert.All(poses, p => Assert.Equal((new Vector3(0, 1, 0), 90f, new Vector3(0.5f, 0.5f, 0.5f)), (p.Item1, MathF.Round(p.Item2), p.Item3)));
    }

    [Theory]
    [InlineData(WorldOrLocal.LocalPosition, 1f, 11f)]
    [InlineData(WorldOrLocal.WorldPostion, -9f, 1f)]
    public void Utility_ResetPos_places_its_object_when_created_in_the_space_it_names(WorldOrLocal space, float localX, float worldX)
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var model = host.CreateObject("Model", parent.Transform);
        model.SetActive(false);
        var reset = model.AddComponent<Utility_ResetPos>();
        (reset.positionType, reset.posSetOnAwake) = (space, new Vector3(1, 0, 0));

        model.SetActive(true);

        // Under the parent at x = 10, local 1 lies at world 11, while world 1 needs a local value
        // of 1 - 10 = -9.
        Assert.Equal((localX, worldX), (model.Transform.LocalPosition.X, model.Transform.Position.X));
    }

    [Fact]
    public void DisableOnAwake_switches_its_object_off_when_it_is_created()
    {
        using var host = new HeadlessHost();
        var popup = host.CreateObject("Popup");
        popup.AddComponent<DisableOnAwake>();

        host.Step();

        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void ResetAnimOnDisable_stops_the_animation_and_puts_the_object_back_at_its_start_when_switched_off()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var door = host.CreateObject("Door");
        // The slide covers one unit in one second, so X equals the seconds played.
        var slide = new AnimationClip("slide", [new AnimationCurve3("", AnimatedProperty.LocalPosition, [(0f, Vector3.Zero), (1f, new Vector3(1, 0, 0))])]);
        var animation = door.AddComponent<Animation>();
        animation.clip = slide;
        animation.playAutomatically = false;
        door.AddComponent<ResetAnimOnDisable>();
        host.Step();
        animation.Play();
        host.Step(5);
        // Five frames of 0.1 s bring X to about 0.5, and the range leaves room for a frame or so
        // either way. It also proves that the door has left its start, without which the checks
        // below would mean little.
        Assert.InRange(door.Transform.LocalPosition.X, 0.3f, 0.7f);

        door.SetActive(false);
        // No frame is stepped before these checks, so the stop, the rewind and the move back have
        // to happen during SetActive.
        Assert.False(animation.IsPlaying);
        Assert.Equal(0, animation["slide"]!.Time);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
        door.SetActive(true);
        // With playAutomatically off, switching the door on again must not restart the slide, so
        // three more frames leave it at its start.
        host.Step(3);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
    }
}
