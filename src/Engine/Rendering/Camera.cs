using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Renders the objects on the layers of <see cref="cullingMask"/> into <see cref="targetTexture"/>
/// or the screen. Screen points are pixels from the bottom-left of the target with z the distance
/// along the view axis in world units; viewport points are the same in 0..1 of the camera's rect.
/// <para>
/// The one place where the left-handed world meets OpenGL's right-handed eye space is
/// <see cref="WorldToCameraMatrix"/>: camera space mirrors z so that the camera looks along -z.
/// All matrices are System.Numerics row-vector matrices (p' = p * M); the full transform of a
/// point is <c>p * localToWorld * WorldToCameraMatrix * projection</c>.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras with a lower depth render first (render-texture cameras before screen cameras).</summary>
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = -1;
    public RenderTexture? targetTexture;
    /// <summary>The part of the target drawn into, as fractions from the bottom-left.</summary>
    public RectF rect = new(0, 0, 1, 1);

    private Matrix4x4? _projection;
    private float? _aspect;

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The drawn rectangle in target pixels from the bottom-left.</summary>
    public RectF PixelRect
    {
        get
        {
            var (width, height) = TargetSize;
            var x0 = Math.Clamp(rect.X, 0f, 1f) * width;
            var y0 = Math.Clamp(rect.Y, 0f, 1f) * height;
            var x1 = Math.Clamp(rect.XMax, 0f, 1f) * width;
            var y1 = Math.Clamp(rect.YMax, 0f, 1f) * height;
            return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Size of what the camera draws into: its target texture, else the screen.</summary>
    public (int Width, int Height) TargetSize => targetTexture is { } t ? (t.Width, t.Height) : (World.Screen.Width, World.Screen.Height);

    /// <summary>Built from the fields unless set; setting it holds until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? (orthographic
            ? Projection.Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
            : Projection.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>World to OpenGL-style camera space (x right, y up, looking along -z); scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -eye.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var eye = Projection.Unproject(ProjectionMatrix, viewport.X * 2.0 - 1.0, viewport.Y * 2.0 - 1.0, viewport.Z);
        return Vector3.Transform(eye, CameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        var far = ViewportToWorldPoint(viewport with { Z = farClipPlane });
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Whether a screen point (pixels from the bottom-left) lies in the rectangle this camera draws into.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => PixelRect.Contains(screen);

    /// <summary>Renders now, outside the frame's camera pass (post-render calls included).</summary>
    public void Render() => GraphicsDevice.Of(World).Render(this);

    /// <summary>Takes every camera setting of another camera (not its transform).</summary>
    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        backgroundColor = other.backgroundColor;
        clearFlags = other.clearFlags;
        cullingMask = other.cullingMask;
        targetTexture = other.targetTexture;
        rect = other.rect;
        _projection = other._projection;
        _aspect = other._aspect;
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? Main(World world) => GraphicsDevice.Of(world).Cameras.FirstOrDefault(c => c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag);

    protected override void OnEnable() => GraphicsDevice.Of(World).Add(this);

    protected override void OnDisable() => GraphicsDevice.Of(World).Remove(this);
}
