using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Points the forward axis of every animal and plant transform opposite to the up direction of
/// the camera in use: the second camera when it is enabled, the AR camera otherwise.
/// </summary>
public sealed class CameraLookAtTarget : Behaviour
{
    public Transform[] targetAnimal = [];
    public Transform[] targetPlant = [];
    public Camera? camToFollow;
    public Camera? arCam;

    protected override void Update()
    {
        var camera = camToFollow is { Enabled: true } ? camToFollow : arCam;
        if (camera is null)
        {
            return;
        }
        var rotation = Transform.LookRotation(-camera.Transform.Up, Vector3.UnitY);
        foreach (var target in targetAnimal.Concat(targetPlant))
        {
            target.Rotation = rotation;
        }
    }
}
