using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// Turns the part of the camera image where a page is seen into a flat, front-facing picture of the
/// page: its own 10 x 10 plane lies on the found page (following the page's full pose every frame),
/// and its mapping shader samples the video texture where the AR view camera sees each point. An
/// orthographic extraction camera looks straight down on it; a snapshot of that view, cropped to the
/// page's proportions, is the page's texture.
/// </summary>
public sealed class VideoMapper : Behaviour
{
    public const string MappingMatrix = "_MATRIX_MVP";

    public Camera? arViewCamera;
    public Camera? extractedTextureCamera;
    public SnapshotCamera? snapshotCamera;
    public TargetStabilityChecker? markerStateChecker;
    public bool isHorizontal;
    public bool widthLimitedTarget;
    public Texture2D? horizontalCroppedTexture;
    public Texture2D? verticalCroppedTexture;

    private ImageTargetBehaviour? _target;

    public event Action<Texture>? OnSnapshotTaken;

    public void Initialize(Camera viewCamera)
    {
        arViewCamera = viewCamera;
        extractedTextureCamera = GetComponentInChildren<Camera>(includeInactive: true);
        snapshotCamera = GetComponentInChildren<SnapshotCamera>(includeInactive: true);
        markerStateChecker = GetComponent<TargetStabilityChecker>();
        markerStateChecker?.Initialize(viewCamera);
        if (extractedTextureCamera is null)
        {
            Log.Warning($"{Name}: VideoMapper has no extraction camera below it");
            return;
        }
        extractedTextureCamera.Transform.SetParent(Transform, worldPositionStays: false);
        extractedTextureCamera.Transform.LocalPosition = Vector3.Zero;
        extractedTextureCamera.Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(90, 0, 0));
        extractedTextureCamera.orthographic = true;
        extractedTextureCamera.nearClipPlane = -1;
        extractedTextureCamera.farClipPlane = 1;
        extractedTextureCamera.cullingMask = 1 << (SceneObject.Layer % 32);
        extractedTextureCamera.Enabled = false;
    }

    /// <summary>Lays the quad on a found page, sized to it, and points the mapping at the camera image.</summary>
    public void FeedNewTarget(ImageTargetBehaviour anImageTarget)
    {
        _target = anImageTarget;
        var (w, h) = (anImageTarget.Size.X, anImageTarget.Size.Y);
        var screen = World.Screen;
        isHorizontal = w > h;
        widthLimitedTarget = w / h > screen.Width / (float)screen.Height;
        Transform.LocalScale = new Vector3(w / 10, 1, h / 10);
        FollowTarget();
        if (extractedTextureCamera is not null)
        {
            var scale = Transform.LocalScale;
            extractedTextureCamera.orthographicSize = widthLimitedTarget
                ? scale.X * 0.5f * screen.Height / screen.Width * 10
                : scale.Z * 0.5f * 10;
        }
        var session = World.GetService<ArSession>();
        if (GetComponent<Renderer>() is not { } renderer || session is null)
        {
            return;
        }
        var material = renderer.Material;
        material.SetTexture(Material.MainTextureProperty, session.VideoBackgroundTexture);
        var info = session.VideoTextureInfo;
        var background = session.VideoBackgroundScreenRect;
        var (width, height) = arViewCamera is null ? (screen.Width, screen.Height) : (arViewCamera.PixelWidth, arViewCamera.PixelHeight);
        VideoMapping.Compute(width, height, background.Width, background.Height, info.ImageWidth, info.ImageHeight, info.TextureWidth, info.TextureHeight).ApplyTo(material);
        material.SetInt("_frontCamera", 0);
        // An orientation without a code leaves the material's own value.
        if ((session.VideoTextureRotation == CameraTextureRotation.Upright ? 0 : OrientationCode(screen.DeviceOrientation)) is { } code)
        {
            material.SetInt("_orientation", code);
        }
    }

    protected override void LateUpdate() => CalculateNewTextureMapping();

    /// <summary>The AR view camera's full transform of the quad, for the shader to find where each point is seen.</summary>
    public void CalculateNewTextureMapping()
    {
        FollowTarget();
        if (arViewCamera is null || GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        var projection = GraphicsDevice.Of(World).GetGpuProjectionMatrix(arViewCamera.ProjectionMatrix, renderIntoTexture: false);
        renderer.Material.SetMatrix(MappingMatrix, Transform.LocalToWorldMatrix * arViewCamera.WorldToCameraMatrix * projection);
    }

    public bool IsStable() => markerStateChecker is not null && markerStateChecker.CheckMarkerIn(isHorizontal) && markerStateChecker.CheckAngle();

    public void TakeSnapshot()
    {
        CalculateNewTextureMapping();
        if (snapshotCamera is null || extractedTextureCamera is null)
        {
            Log.Warning($"{Name}: VideoMapper needs an extraction camera and a snapshot camera below it; nothing extracted");
            return;
        }
        snapshotCamera.TakeSnapshot(extractedTextureCamera, ProcessSnapshot, false, false, false);
    }

    public void ProcessSnapshot(Texture snapshotTexture)
    {
        if (snapshotTexture is RenderTexture rendered)
        {
            OnSnapshotTaken?.Invoke(GetCroppedTexture(rendered));
        }
    }

    /// <summary>The page's part of the rendered picture, in a texture cached per page orientation and size.</summary>
    public Texture2D GetCroppedTexture(RenderTexture texture)
    {
        var device = GraphicsDevice.Of(World);
        var previous = device.ActiveRenderTexture;
        device.ActiveRenderTexture = texture;
        var scale = Transform.LocalScale;
        var crop = PageCrop.For(texture.Width, texture.Height, scale.X / scale.Z, widthLimitedTarget);
        var slot = isHorizontal ? horizontalCroppedTexture : verticalCroppedTexture;
        if (slot is not null && (slot.Width != (int)crop.Width || slot.Height != (int)crop.Height))
        {
            slot.Dispose();
            slot = null;
        }
        slot ??= new Texture2D((int)crop.Width, (int)crop.Height, TextureFormat.RGB24) { Name = isHorizontal ? "horizontalCroppedTexture" : "verticalCroppedTexture" };
        if (isHorizontal)
        {
            horizontalCroppedTexture = slot;
        }
        else
        {
            verticalCroppedTexture = slot;
        }
        slot.ReadPixels(device, crop, 0, 0);
        slot.Apply();
        device.ActiveRenderTexture = previous;
        return slot;
    }

    protected override void OnDestroy()
    {
        horizontalCroppedTexture?.Dispose();
        verticalCroppedTexture?.Dispose();
    }

    private void FollowTarget()
    {
        if (_target is null)
        {
            return;
        }
        Transform.Position = _target.Transform.Position;
        Transform.Rotation = _target.Transform.Rotation;
    }

    private static int? OrientationCode(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.LandscapeRight => 1,
        ScreenOrientation.LandscapeLeft => 0,
        ScreenOrientation.Portrait => 10,
        ScreenOrientation.PortraitUpsideDown => 11,
        _ => null,
    };
}
