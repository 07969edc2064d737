/*
 * Prepares a scene for testing RegionCapture and gives access to the mesh it works on. The
 * constructor starts with the AR rig and its camera texture, then adds the view camera, the video
 * background and last the capture mesh. It steps no frame itself, so settings can still be changed
 * before Step is called.
 */
using System.Numerics;
using Trailbook.Colouring;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Tests.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Colouring;

/// <summary>
/// An AR view (the camera at the origin looking along +z, its video background sized by the real
/// <see cref="VideoBackground"/>) and a 10 cm capture mesh of 10 x 10 cells facing it half a metre away.
/// </summary>
internal sealed class ColouringRig : IDisposable
{
    public const int CaptureLayer = 9;

    public ColouringRig()
    {
        Rig = new ArTestRig();
        Rig.Backend.CameraTexture = new Texture2D(1280, 720, TextureFormat.RGB24);
        var view = Rig.Host.CreateObject("Camera", Rig.ArCameraObject.Transform);
        View = view.AddComponent<Camera>();
        View.nearClipPlane = 0.01f;
        View.farClipPlane = 20;
        // The name comes from RegionCapture's own constant, so the two stay the same if it
        // changes.
        var plane = Rig.Host.CreateObject(RegionCapture.BackgroundPlaneName, view.Transform);
        plane.AddComponent<MeshFilter>().SharedMesh = Mesh.Quad();
        plane.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        plane.AddComponent<VideoBackground>();

        CaptureObject = Rig.Host.CreateObject("Capture");
        CaptureObject.Layer = CaptureLayer;
        CaptureObject.Transform.Position = new Vector3(0, 0, 0.5f);
        // A quarter turn back about x points the plane's +y side along -z, towards the camera.
        CaptureObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        CaptureObject.Transform.LocalScale = new Vector3(0.01f, 1, 0.01f);
        CaptureObject.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane();
        CaptureObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        Capture = CaptureObject.AddComponent<RegionCapture>();
        Capture.Check_OutOfBounds = true;
        Capture.HideFromARCamera = true;
    }

    public ArTestRig Rig { get; }

    public Camera View { get; }

    public SceneObject CaptureObject { get; }

    public RegionCapture Capture { get; }

    public Vector2[] Uvs => CaptureObject.GetComponent<MeshFilter>()!.Mesh!.Uv;

    /// <summary>
    /// Scale, rotation and position apply in turn: a vertex at (5, 0, 5) shrinks to (0.05, 0,
    /// 0.05), turns to (0.05, 0.05, 0) and ends at (0.05, 0.05, 0.5).
    /// </summary>
    public Vector3 VertexWorld(int index) => CaptureObject.Transform.TransformPoint(CaptureObject.GetComponent<MeshFilter>()!.Mesh!.Vertices[index]);

    /// <summary>
    /// A time shorter than one frame, such as the default 0, is raised to the frame time so that a
    /// frame still runs.
    /// </summary>
    public void Step(float seconds = 0) => Rig.Host.StepSeconds(Math.Max(seconds, Rig.Host.FrameTime));

    public void Dispose() => Rig.Dispose();
}
