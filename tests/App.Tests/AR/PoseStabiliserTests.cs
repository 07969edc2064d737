/*
 * Checks how the two pose smoothers, ARStabilise and SmoothCamera, place the camera from scripted
 * page sightings. RigWith builds a rig with two pages and one smoother, See feeds one camera
 * picture and steps one frame, and Play turns a short text into a series of such pictures. The
 * order of pictures matters, because a smoother keeps earlier poses and a newly found page has to
 * discard their influence. The tests then compare the camera's transform with the measured pose.
 */
using System.Numerics;
using Trailbook.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class PoseStabiliserTests
{
    /// <summary>
    /// Page "p" lies at the origin and "q" a metre along x, both face up: a page seen at distance d straight below puts
    /// the camera d above it, looking down. Frames without a page run too, as the app runs them before a page is found.
    /// </summary>
    private static ArTestRig RigWith(Type smoother, int frames = 10)
    {
        var rig = new ArTestRig();
        rig.Page("p");
        rig.Page("q").Transform.Position = new Vector3(1, 0, 0);
        // The smoother is created from its type so one test can run over several classes; the type
        // must derive from PoseSmoother and have a public parameterless constructor.
        var behaviour = (PoseSmoother)rig.ArCameraObject.AddComponent((PoseSmoother)Activator.CreateInstance(smoother)!);
        behaviour.smoothingFrames = frames;
        return rig;
    }

    /// <summary>One camera picture: only <paramref name="page"/> in view (none when null) at that distance.</summary>
    private static void See(ArTestRig rig, string? page, float distance = 0.3f, TrackableStatus status = TrackableStatus.Tracked, float yawDegrees = 0)
    {
        // Both pages are cleared first, so a page shown in the previous picture is lost unless it
        // is set again below. Moving from p to q therefore drops p in the same frame that q
        // appears.
        rig.Backend.Clear("p");
        rig.Backend.Clear("q");
        if (page is not null)
        {
            // System.Numerics applies the left factor first, so the page is turned about its own Y
            // axis and only then placed in front of the camera. The yaw leaves the distance
            // unchanged.
            rig.Backend.Set(page, status, Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * ScriptedTrackingBackend.FacingCamera(distance));
        }
        rig.Host.Step();
    }

    /// <summary>
    /// The pages lie at height zero and are seen from straight above, so the camera's Y equals the
    /// viewing distance.
    /// </summary>
    private static float Height(ArTestRig rig) => rig.ArCameraObject.Transform.Position.Y;

    /// <summary>Camera pictures in order: "page@distance" seen and followed, "page@distance!" a new detection, "-" no page.</summary>
    private static void Play(ArTestRig rig, string pictures)
    {
        foreach (var picture in pictures.Split(' '))
        {
            if (picture == "-")
            {
                See(rig, null);
                continue;
            }
            var detected = picture.EndsWith('!');
            var parts = picture.TrimEnd('!').Split('@');
            See(rig, parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), detected ? TrackableStatus.Detected : TrackableStatus.Tracked);
        }
    }

    /// <summary>
    /// Each row ends on a picture that counts as finding a page, and its earlier pictures hold
    /// other heights or none. In the second row, any smoothing with the 0.3 samples would leave the
    /// camera below 0.6.
    /// </summary>
    [Theory]
    [InlineData("the first page found, after frames with none", "- - p@0.5", 0, 0.5f)]
    [InlineData("found again after being lost", "p@0.3 p@0.3 - p@0.6", 0, 0.6f)]
    [InlineData("found again by a new detection while followed", "p@0.3 p@0.3 p@0.6!", 0, 0.6f)]
    [InlineData("another page taking over the camera", "p@0.3 p@0.3 q@0.4", 1, 0.4f)]
    public void On_the_frame_a_page_is_found_the_camera_stands_at_that_frames_measured_pose(string moment, string pictures, float x, float height)
    {
        var measured = new Vector3(x, height, 0);
        foreach (var smoother in new[] { typeof(ARStabilise), typeof(SmoothCamera) })
        {
            // A new rig per smoother keeps poses gathered by the first class from reaching the
            // second.
            using var rig = RigWith(smoother);
            Play(rig, pictures);

            var camera = rig.ArCameraObject.Transform;
            Assert.True(Vector3.Distance(measured, camera.Position) < 1e-4f, $"{smoother.Name}, {moment}: camera at {camera.Position}, measured at {measured}");
            Assert.True(Vector3.Distance(-Vector3.UnitY, camera.Forward) < 1e-4f, $"{smoother.Name}, {moment}: camera looks along {camera.Forward}");
        }
    }

    [Fact]
    public void Between_found_moments_the_camera_is_smoothed_towards_the_newest_pose_and_turned_the_same_way()
    {
        using var rig = RigWith(typeof(ARStabilise));
        See(rig, "p", 0.3f, yawDegrees: 10);
        See(rig, "p", 0.31f, yawDegrees: 10);

        // The height must be strictly between the two samples: at 0.3 the new pose was ignored, at
        // 0.31 it was not smoothed.
        Assert.InRange(Height(rig), 0.3f + 1e-4f, 0.31f - 1e-4f);
        var right = rig.ArCameraObject.Transform.Right;
        // Both samples share a yaw of 10 degrees, so smoothing must keep that angle. Either sign
        // is accepted, giving a right axis of about (0.985, 0, 0.174) or its mirror in Z.
        Assert.True(Vector3.Distance(new Vector3(MathF.Cos(-10 * MathF.PI / 180), 0, MathF.Sin(-10 * MathF.PI / 180)), right) < 1e-3f
            || Vector3.Distance(new Vector3(MathF.Cos(10 * MathF.PI / 180), 0, MathF.Sin(10 * MathF.PI / 180)), right) < 1e-3f, right.ToString());
    }

    [Fact]
    public void With_one_frame_the_newest_pose_stays_as_measured()
    {
        using var rig = RigWith(typeof(ARStabilise), frames: 1);
        var camera = rig.ArCameraObject.Transform;
        var measured = (Rotation: Quaternion.Identity, Position: Vector3.Zero);
        // The callback records the camera's pose when the session reports its update, and the
        // second picture overwrites the first record. With a window of one frame, the pose after
        // the step must equal that record.
        rig.Session.RegisterTrackablesUpdatedCallback(() => measured = (camera.Rotation, camera.Position));
        See(rig, "p", 0.3f);
        See(rig, "p", 0.5f, yawDegrees: 20);

        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with one.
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

        See(rig, "p", 0.3f);
        See(rig, "p", 0.32f);
        // Smoothing over 0.30 and 0.32 would stay below 0.32, so the exact height shows the raw
        // pose reached the camera.
        Assert.Equal(0.32f, Height(rig), 4);
        Assert.False(rig.ArCameraObject.GetComponent<ARStabilise>()!.Enabled);

        // The marker is switched off before the third picture, so that picture must already be
        // smoothed, using the two samples taken while the smoother was disabled.
        marker.SetActive(false);
        See(rig, "p", 0.34f);

        // Smoothed over the three poses, not started afresh at the newest: below it, and nearer the older ones.
        Assert.InRange(Height(rig), 0.3f, 0.34f - 1e-3f);
        Assert.True(rig.ArCameraObject.GetComponent<ARStabilise>()!.Enabled);
    }
}
