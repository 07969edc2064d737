using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Turns towards the camera's height and depth while keeping its own x, and turns the "label"
/// objects under <see cref="parent"/> the same way.
/// </summary>
public sealed class LookAtCameraYOnly : Behaviour
{
    public Camera? cameraToLookAt;
    public SceneObject? parent;
    private Transform[] _transforms = [];

    protected override void Start()
    {
        cameraToLookAt ??= World.Find("Camera")?.GetComponent<Camera>();
        if (parent is not null)
        {
            _transforms = parent.GetComponentsInChildren<Transform>();
        }
    }

    protected override void Update()
    {
        if (cameraToLookAt is null)
        {
            return;
        }
        var camera = cameraToLookAt.Transform.Position;
        Transform.LookAt(new Vector3(Transform.Position.X, camera.Y, camera.Z));
        foreach (var label in _transforms)
        {
            if (label.SceneObject.Name == "label")
            {
                label.Rotation = Transform.LocalRotation;
            }
        }
    }
}
