using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// On "BackgroundPlane" under the AR view camera: shows the camera image on a quad far behind the
/// content, sized so that the image covers the view, and keeps the camera's field of view matched
/// to the camera's intrinsics.
/// </summary>
public sealed class VideoBackground : Behaviour
{
    public const string ObjectName = "BackgroundPlane";

    /// <summary>Where the quad sits, as a share of the camera's far plane.</summary>
    public float distanceOfFarPlane = 0.95f;

    /// <summary>The image's rectangle on screen (over the camera's own rectangle), for behaviours that map screen points to camera pixels.</summary>
    public RectF ScreenRect { get; private set; }

    protected override void LateUpdate()
    {
        var session = World.GetService<ArSession>();
        var camera = GetComponentInParent<Camera>();
        var renderer = GetComponent<MeshRenderer>();
        var texture = session?.VideoBackgroundTexture;
        if (session is null || camera is null || renderer is null || texture is null)
        {
            if (renderer is not null)
            {
                renderer.Enabled = false;
            }
            return;
        }
        var image = session.ImageInfo;
        ScreenRect = VideoBackgroundLayout.ScreenRect(image, camera.PixelRect);
        camera.fieldOfView = VideoBackgroundLayout.VerticalFieldOfView(image, camera.Aspect);

        var distance = camera.farClipPlane * distanceOfFarPlane;
        var height = 2f * distance * image.Height / (2f * image.Fy);
        var width = 2f * distance * image.Width / (2f * image.Fx);
        Transform.LocalPosition = new Vector3(0, 0, distance);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(width, height, 1);
        renderer.Enabled = true;
        if (renderer.SharedMaterial is { } material && !ReferenceEquals(material.MainTexture, texture))
        {
            material.MainTexture = texture;
        }
    }
}
