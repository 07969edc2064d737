using System.Collections;
using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring;

/// <summary>
/// Sits on a flat mesh lying on a page's colouring region and shows on it what the camera sees
/// there: the mesh takes the video texture, and every pass gives each vertex the texture
/// coordinate of the camera pixel where that vertex is seen. A camera looking straight at the mesh
/// thus sees the coloured region flattened. Raises <see cref="OutOfBounds"/> when part of the region
/// leaves the camera image and <see cref="ReturnInBounds"/> when all of it is back, from the pass
/// that sees it, before that frame is drawn.
/// </summary>
public sealed class RegionCapture : Behaviour
{
    public const string BackgroundPlaneName = "BackgroundPlane";

    /// <summary>A scale change that moves no coordinate by a hundredth of a texel of a 4096-texel video texture.</summary>
    private const float ScaleTolerance = 1e-5f;

    public bool UseBackgroundPlane = true;
    public Texture? VideoBackgroundTexure;
    public SceneObject? BackgroundPlane;
    public CallbackList OutOfBounds = new();
    public CallbackList ReturnInBounds = new();
    public bool OutOfBounds_State;
    public bool Check_OutOfBounds;
    public bool HideFromARCamera;
    public bool FlipX;
    public bool FlipY;
    public Camera? ARCamera;

    private bool InitializeComplete;
    private bool PlaneIsOutOfBounds;
    private Mesh? RegionMesh;
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private float KX = 1;
    private float KY = 1;
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    /// <summary>Whether the last pass found a vertex outside the camera image or behind the camera.</summary>
    public bool IsOutOfBounds => PlaneIsOutOfBounds;

    public (float X, float Y) Scale => (KX, KY);

    public bool IsInitialized => InitializeComplete;

    /// <summary>
    /// What the capture mesh shows: the camera image at its version and the texture coordinates at
    /// theirs. While it stays the same, a picture rendered from the mesh would come out the same.
    /// </summary>
    public RegionPicture Picture => new(VideoBackgroundTexure, VideoBackgroundTexure?.Version ?? 0, RegionMesh?.UvVersion ?? 0);

    protected override void Start()
    {
        KX = 1;
        KY = 1;
        StartRoutine(Start_Initialize());
    }

    private IEnumerator Start_Initialize()
    {
        yield return new WaitForEndOfFrame();
        Initialize();
    }

    public void Initialize()
    {
        if (!InitializeNow())
        {
            StartRoutine(Start_Initialize());
        }
    }

    /// <summary>One attempt at setting up, for a model about to be drawn before the next retry; true once set up.</summary>
    public bool InitializeNow()
    {
        if (InitializeComplete)
        {
            return true;
        }
        if (GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            RegionMesh = mesh;
            vertices = mesh.Vertices;
            uvs = new Vector2[vertices.Length];
        }
        else
        {
            LogOnce("mesh", $"{Name}: RegionCapture found no mesh filter on its object");
        }
        FindCamera();
        if (UseBackgroundPlane)
        {
            FindBackgroundTexture();
        }
        if (ARCamera is not null && RegionMesh is not null && (!UseBackgroundPlane || BackgroundPlane is not null) && VideoBackgroundTexure is { Width: > 0 })
        {
            if (GetComponent<Renderer>() is { } renderer)
            {
                renderer.Material.MainTexture = VideoBackgroundTexure;
            }
            InitializeComplete = true;
            if (ReportsBounds)
            {
                StartRoutine(Check_StateLoop());
            }
            StartRoutine(MeshUpdate());
            return true;
        }
        return false;
    }

    /// <summary>
    /// Recomputes the texture coordinates once per 0.01 s, in practice once per frame, and in any frame
    /// that brings a new camera image, so that the image and the coordinates measured with it are
    /// rendered together, once.
    /// </summary>
    private IEnumerator MeshUpdate()
    {
        while (InitializeComplete)
        {
            UpdateTextureCoordinates();
            var due = World.Time.Elapsed + 0.01f;
            var image = VideoBackgroundTexure?.Version;
            yield return new WaitUntil(() => World.Time.Elapsed >= due || VideoBackgroundTexure?.Version != image);
        }
    }

    /// <summary>One pass over the vertices; the mesh's coordinates are rewritten in place when they moved.</summary>
    public void UpdateTextureCoordinates()
    {
        if (!InitializeComplete || ARCamera is null || RegionMesh is null)
        {
            return;
        }
        var swap = FlipTable.SwapsAxes(World.Screen.DeviceOrientation, World.GetService<ArSession>()?.VideoTextureRotation ?? CameraTextureRotation.Upright);
        var outside = false;
        for (var k = 0; k < vertices.Length; k++)
        {
            var p = ARCamera.WorldToViewportPoint(Transform.TransformPoint(vertices[k]));
            var u = BackgroundScale.ToVideo(p.X, KX);
            var v = BackgroundScale.ToVideo(p.Y, KY);
            if (FlipX)
            {
                u = 1 - u;
            }
            if (FlipY)
            {
                v = 1 - v;
            }
            if (swap)
            {
                (u, v) = (v, u);
            }
            // A vertex behind the camera projects to a mirrored point that may look inside.
            outside |= p.Z <= 0 || u > 1 || v > 1 || u < 0 || v < 0;
            uvs[k] = new Vector2(u, v);
        }
        if (!RegionMesh.UvData.SequenceEqual(uvs))
        {
            RegionMesh.SetUVs(uvs);
        }
        if (Check_OutOfBounds)
        {
            PlaneIsOutOfBounds = outside;
            // Reported at once, so that a freeze bound to the event holds before this frame is rendered;
            // only where the state pass runs too: without the background plane no event is raised.
            if (ReportsBounds)
            {
                On_OutOfBounds();
            }
        }
    }

    private bool ReportsBounds => UseBackgroundPlane && BackgroundPlane is not null;

    private IEnumerator Check_StateLoop()
    {
        while (InitializeComplete)
        {
            CheckState();
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>One bounds measurement and out-of-bounds report.</summary>
    public void CheckState()
    {
        if (UseBackgroundPlane && BackgroundPlane is not null)
        {
            FindBackgroundPlaneBounds(BackgroundPlane);
        }
        if (Check_OutOfBounds)
        {
            On_OutOfBounds();
        }
    }

    /// <summary>Measures how far the video plane overhangs the view; a degenerate plane keeps the last scale.</summary>
    public void FindBackgroundPlaneBounds(SceneObject plane)
    {
        if (ARCamera is null || plane.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
        {
            return;
        }
        float maxX = 0, maxY = 0;
        foreach (var vertex in mesh.VertexData)
        {
            var q = ARCamera.WorldToViewportPoint(plane.Transform.TransformPoint(vertex));
            maxX = MathF.Max(maxX, q.X);
            maxY = MathF.Max(maxY, q.Y);
        }
        if (BackgroundScale.FromFarEdge(maxX) is { } kx && BackgroundScale.FromFarEdge(maxY) is { } ky)
        {
            // Measured through the camera's pose, an unchanged plane comes back a few float steps off after
            // every new pose; a change too small to move a texel is not taken, so the region stays unchanged.
            if (MathF.Abs(kx - KX) > ScaleTolerance || MathF.Abs(ky - KY) > ScaleTolerance)
            {
                KX = kx;
                KY = ky;
            }
        }
        else
        {
            LogOnce("scale", $"{Name}: the video background does not cover the view (edges at {maxX:0.###}, {maxY:0.###}); keeping the last scale");
        }
    }

    public void On_OutOfBounds()
    {
        if (OutOfBounds_State == PlaneIsOutOfBounds || !IsActiveAndEnabled)
        {
            return;
        }
        if (PlaneIsOutOfBounds)
        {
            OutOfBounds.Invoke();
        }
        else
        {
            ReturnInBounds.Invoke();
        }
        OutOfBounds_State = PlaneIsOutOfBounds;
    }

    private void FindCamera()
    {
        ARCamera ??= World.Find("ARCamera")?.GetComponentInChildren<Camera>() ?? World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (ARCamera is null)
        {
            LogOnce("camera", "ARCamera could not be found");
        }
        else if (HideFromARCamera)
        {
            ARCamera.cullingMask &= ~(1 << (SceneObject.Layer % 32));
        }
    }

    private void FindBackgroundTexture()
    {
        BackgroundPlane ??= World.Find(BackgroundPlaneName);
        if (BackgroundPlane?.GetComponent<MeshFilter>() is not null && BackgroundPlane.GetComponent<MeshRenderer>() is { } renderer)
        {
            VideoBackgroundTexure = renderer.SharedMaterial?.MainTexture;
        }
        else
        {
            LogOnce("plane", "Search BackgroundPlane");
        }
    }

    /// <summary>The retries run every frame; each reason is worth one line.</summary>
    private void LogOnce(string reason, string line)
    {
        if (_logged.Add(reason))
        {
            Log.Info(line);
        }
    }
}
