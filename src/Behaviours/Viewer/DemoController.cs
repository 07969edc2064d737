/*
 * Turns clicks and GUI input into requests and settles them in Update. OnGUI and SelectModel write
 * the wanted model, clip and outline; Update compares them with NowDemoModel, NowAnimation and
 * NowOutline, does the work where they differ, then moves the camera. Switching mode and resetting
 * the camera happen at once, inside OnGUI. Awake must register the models before Start, which
 * sizes the name and clip arrays by DemoModelMax for Update to index. CheckSelected links the two
 * sides: it tells Update that a model or control took the pointer, so the release does not clear
 * the selection.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using AnimationComponent = Trailbook.Engine.Animation.Animation;
using WrapMode = Trailbook.Engine.Animation.WrapMode;

namespace Trailbook.Behaviours.Viewer;

/// <summary>
/// The model viewer: picks one of its models by a click or from a drop-down list, outlines it,
/// plays its clips, and moves the camera: free in all-models mode, orbiting the picked model in
/// single mode. Draws its controls with the immediate-mode GUI; the index <see cref="DemoModelMax"/>
/// means "no model".
/// </summary>
public sealed class DemoController : Behaviour
{
    private const string NoModelLabel = "Click to Select Model";
    // A front three-quarter view a little from above, from the side the light comes from: from (45, 135) the models
    // were seen from the top and from behind, in their own shadow.
    private static readonly Vector3 SingleViewAngles = new(20, -30, 0);
    /// <summary>
    /// The step taken when no model is picked. Its negated Z, 0.1, also serves as the viewing
    /// distance when the model's reach or the camera component is missing.
    /// </summary>
    private static readonly Vector3 SingleViewOffset = new(0, 0.005f, -0.1f);


    /// <summary>
    /// 0 is all-models mode, 1 is single mode. It also indexes ModeName, whose entry names where a
    /// press leads: at 0 the button reads "Show Single".
    /// </summary>
    public int Mode;
    public string[] ModeName = ["Show Single", "Show All"];
    public bool Outline;
    public bool NowOutline;
    public Color SelectedOutlineColor = new(0, 1, 0, 1);
    public float SelectedOutlineSize = 0.002f;
    public SceneObject[] DemoModel = [];
    /// <summary>
    /// The wanted model, applied by the next Update. An index outside 0 to DemoModelMax - 1 counts
    /// as no model.
    /// </summary>
    public int SelectedDemoModel;
    /// <summary>
    /// The model whose selection has been applied. It must keep the old index until
    /// ModelShaderChange has run, since that is how the old outline is found.
    /// </summary>
    public int NowDemoModel;
    public int DemoModelMax;
    public string[] DemoModelName = [];
    public bool CheckSelected;
    public int SelectedAnimation;
    /// <summary>
    /// The chosen clip of each model, as an index into that model's own clip names; -1 means
    /// stopped. It outlasts a change of selection, so a model picked again gets its clip back.
    /// </summary>
    public int[] NowAnimation = [];
    public string[] AnimationButtonName = [];
    public Vector2 scrollPosition = new(32, 25);
    public bool ModelListOpen;
    public SceneObject? MainCamera;
    public float TranslateSpeed = 2;
    public float ScaleSpeed = 2;
    public float RotationSpeed = 3;
    /// <summary>
    /// World rotation of the model shown in single mode, taken when it comes into view and written
    /// back when it is left or the camera is reset.
    /// </summary>
    public Quaternion ModelOriRotation = Quaternion.Identity;
    public bool LookAt;
    public float minimumY = -90;
    public float maximumY = 90;
    /// <summary>
    /// Free-look pitch in degrees, positive upwards, so the opposite sign of the camera's X angle.
    /// Code that sets the camera's view must bring it up to date, or the next free-look drag jumps
    /// to the old pitch.
    /// </summary>
    public float rotationY;
    /// <summary>
    /// Together with OriginalPosition, the anchor of an Alt drag: both follow the pointer and the
    /// camera until a zoom or pan begins.
    /// </summary>
    public Vector2 MousePosition;
    public Vector3 OriginalPosition;
    public Vector3 CameraOriPosition;
    public Quaternion CameraOriRotation = Quaternion.Identity;
    public SceneObject? MainLight;
    public Quaternion MainLightOriRotation = Quaternion.Identity;
    /// <summary>
    /// The camera's local rotation just after framing, the zero point from which
    /// TurnLightWithCamera measures.
    /// </summary>
    public Quaternion CameraRotation = Quaternion.Identity;

    /// <summary>
    /// Records the request without applying it. CheckSelected goes with it, or the release of the
    /// same click would clear the selection in all-models mode.
    /// </summary>
    public void SelectModel(int Number)
    {
        SelectedDemoModel = Number;
        CheckSelected = true;
    }

    private bool IsModel(int index) => index >= 0 && index < DemoModelMax;

    private Transform? CameraTransform => MainCamera?.Transform;

    private GuiSkin? _previousSkin;

    // Where the single view looks and orbits: the middle of all the picked model draws in its clips, fixed while they play.
    private Vector3 _focus;

    /// <summary>The viewer's controls wear the app's colours while it runs; the world's skin comes back after it.</summary>
    protected override void OnEnable()
    {
        var gui = ImmediateGui.Of(World);
        _previousSkin = gui.Skin;
        gui.Skin = ViewerSkin.Create();
    }

    protected override void OnDisable()
    {
        if (_previousSkin is not null)
        {
            ImmediateGui.Of(World).Skin = _previousSkin;
        }
    }

    protected override void Awake()
    {
        MainCamera = World.FindWithTag(Camera.MainCameraTag);
        if (CameraTransform is { } camera)
        {
            CameraOriPosition = camera.Position;
            CameraOriRotation = camera.Rotation;
        }
        else
        {
            Log.Warning($"{Name}: no camera tagged {Camera.MainCameraTag}; the viewer cannot move the view");
        }
        MainLight = World.Find("Directional light");
        if (MainLight is not null)
        {
            MainLightOriRotation = MainLight.Transform.LocalRotation;
        }
        // Nulls go before any index is handed out, because click handlers, names and clip choices
        // all share a model's position in this array.
        if (DemoModel.Any(m => m is null))
        {
            Log.Warning($"{Name}: empty entries in the model list are left out");
            DemoModel = DemoModel.Where(m => m is not null).ToArray();
        }
        for (var i = 0; i < DemoModel.Length; i++)
        {
            SetUpModel(DemoModel[i], i);
            NowOutline = Outline;
            // Ends as the model count: with three models, 0 to 2 are models and 3 means none. An
            // empty list leaves it at 0.
            DemoModelMax = i + 1;
        }
    }

    /// <summary>Gives every rendered part a trigger box and a click handler; a model without an animation component still gets them.</summary>
    private void SetUpModel(SceneObject model, int index)
    {
        var animation = model.GetComponent<AnimationComponent>();
        if (animation is not null && model.GetComponent<AnimationList>() is null)
        {
            model.AddComponent<AnimationList>();
        }
        // An object can carry several renderers; Distinct visits it once.
        foreach (var part in model.GetComponentsInChildren<Renderer>().Select(r => r.SceneObject).Distinct())
        {
            if (part.GetComponent<BoxCollider>() is null)
            {
                part.AddComponent<BoxCollider>().isTrigger = true;
            }
            if (part.GetComponent<MouseSelect>() is null)
            {
                part.AddComponent<MouseSelect>().SetInfo(SceneObject, index);
            }
        }
        if (animation is not null)
        {
            animation.WrapMode = WrapMode.Loop;
            // Matches the -1 that Start enters for each model in NowAnimation.
            animation.Stop();
        }
    }

    protected override void Start()
    {
        // Holds one entry more than there are models: the label sits at index DemoModelMax, so the
        // drop-down finds its caption without a special case.
        DemoModelName = DemoModel.Select((m, i) => $"{i + 1}. {m.Name}").Append(NoModelLabel).ToArray();
        NowAnimation = Enumerable.Repeat(-1, DemoModelMax).ToArray();
        SelectedDemoModel = NowDemoModel = DemoModelMax;
        if (CameraTransform is { } camera)
        {
            rotationY = -Pitch(camera);
        }
    }

    protected override void Update()
    {
        if (Outline != NowOutline)
        {
            NowOutline = Outline;
            ModelShaderChange();
        }
        if (Mode == 1)
        {
            ApplySelectionSingle();
        }
        else
        {
            ApplySelectionAll();
        }
        if (CameraTransform is not { } camera)
        {
            return;
        }
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (Input.GetMouseButton(1) && !alt)
        {
            Rotate(camera);
        }
        // Over the open list the wheel scrolls the list, so zoom and pan stop here. The numbers
        // are the edges of the scroll view drawn in OnGUI.
        if (ModelListOpen && PointerIn(128, 400, 48, 176))
        {
            return;
        }
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (Input.GetMouseButton(1) && alt)
        {
            var pointer = Input.MousePosition;
            // Measured from the anchor rather than added up per frame, so moving the pointer back
            // undoes the zoom. At ScaleSpeed 2, 100 pixels right and 50 up give 2 * 0.0001 * (100
            // - 50) = 0.01 forward.
            camera.Position = OriginalPosition;
            camera.Translate(new Vector3(0, 0, ScaleSpeed * 0.0001f * ((pointer.X - MousePosition.X) - (pointer.Y - MousePosition.Y))));
        }
        else if (wheel != 0)
        {
            camera.Translate(new Vector3(0, 0, ScaleSpeed * 0.01f * wheel));
        }
        else if (Input.GetMouseButton(2) && Mode == 0)
        {
            // The minus moves the camera against the pointer, so the scene follows the drag.
            var step = -0.1f * TranslateSpeed * Time.DeltaTime;
            camera.Translate(new Vector3(Input.GetAxis("Mouse X") * step, Input.GetAxis("Mouse Y") * step, 0));
        }
        else
        {
            OriginalPosition = camera.Position;
            MousePosition = Input.MousePosition;
        }
    }

    private void ApplySelectionSingle()
    {
        if (!IsModel(SelectedDemoModel))
        {
            ModelShaderChange();
            NowDemoModel = DemoModelMax;
            return;
        }
        if (SelectedDemoModel != NowDemoModel)
        {
            var selected = DemoModel[SelectedDemoModel];
            selected.SetActive(true);
            // NowDemoModel still names the old model here, so the outline comes off that one and
            // goes onto the new one.
            ModelShaderChange();
            if (IsModel(NowDemoModel))
            {
                DemoModel[NowDemoModel].SetActive(false);
                DemoModel[NowDemoModel].Transform.Rotation = ModelOriRotation;
            }
            // Must come after the old model got its rotation back and before CameraReset, which
            // writes this value to the new model.
            ModelOriRotation = selected.Transform.Rotation;
            CameraReset();
            ModelListOpen = false;
            NowDemoModel = SelectedDemoModel;
            GetAnimationClipName();
            // Reads NowDemoModel and AnimationButtonName, so both are set first.
            ModelAnimation();
            // Without this, ApplyClipChoice would take the previous model's clip number for a new
            // choice and give it to this model.
            SelectedAnimation = NowAnimation[NowDemoModel];
        }
        ApplyClipChoice();
    }

    /// <summary>
    /// Changes outline, clip names and clip choice but, unlike single mode, hides no model and
    /// leaves the camera where it is.
    /// </summary>
    private void ApplySelectionAll()
    {
        if (!IsModel(SelectedDemoModel))
        {
            ModelShaderChange();
            NowDemoModel = DemoModelMax;
        }
        else
        {
            if (SelectedDemoModel != NowDemoModel)
            {
                ModelShaderChange();
                ModelListOpen = false;
                NowDemoModel = SelectedDemoModel;
                GetAnimationClipName();
                SelectedAnimation = NowAnimation[NowDemoModel];
            }
            ApplyClipChoice();
        }
        // A left release that no model or control claimed is a click on empty space. The
        // comparison above has already run, so the next Update applies the deselection.
        if (Input.GetMouseButtonUp(0) && !CheckSelected)
        {
            SelectedDemoModel = DemoModelMax;
        }
        CheckSelected = false;
    }

    private void ApplyClipChoice()
    {
        if (IsModel(NowDemoModel) && SelectedAnimation != NowAnimation[NowDemoModel])
        {
            NowAnimation[NowDemoModel] = SelectedAnimation;
            ModelAnimation();
        }
    }

    private void Rotate(Transform camera)
    {
        var mouseX = Input.GetAxis("Mouse X");
        var mouseY = Input.GetAxis("Mouse Y");
        if (LookAt)
        {
            if (!IsModel(SelectedDemoModel))
            {
                return;
            }
            var target = _focus;
            var distance = Vector3.Distance(camera.Position, target);
            // Scaled by the distance so that a drag turns the view by about the same angle near
            // and far.
            var step = RotationSpeed * distance * Time.DeltaTime;
            camera.Translate(new Vector3(-(mouseX * step), -(mouseY * step), 0));
            camera.LookAt(target);
            // The sideways step leaves the camera too far out, and this takes it back to its old
            // distance. From 4 away, a step of 3 ends 5 away, so it moves 5 - 4 = 1 forward.
            camera.Translate(new Vector3(0, 0, Vector3.Distance(camera.Position, target) - distance));
            TurnLightWithCamera(camera);
            return;
        }
        // The limit applies to the running sum: at 85, a mouse step of 3 at RotationSpeed 3 gives
        // 94, held at 90.
        rotationY = Math.Clamp(rotationY + mouseY * RotationSpeed, minimumY, maximumY);
        var yaw = camera.EulerAnglesDegrees.Y + mouseX * RotationSpeed;
        camera.EulerAnglesDegrees = new Vector3(-rotationY, yaw, 0);
    }

    /// <summary>The camera's pitch as a signed angle: a camera tilted up reads -20, not 340.</summary>
    private static float Pitch(Transform camera) => EulerAngles.Signed(camera.EulerAnglesDegrees.X);

    /// <summary>
    /// Adds the camera's turn since framing to the light's starting angles: a camera yaw from -30
    /// to 10 adds 40 to the light's yaw. Right after framing the difference is zero, which puts the
    /// light back at its start.
    /// </summary>
    private void TurnLightWithCamera(Transform camera)
    {
        if (MainLight is not null)
        {
            MainLight.Transform.LocalEulerAngles = EulerAngles.FromQuaternion(MainLightOriRotation)
                + (camera.LocalEulerAngles - EulerAngles.FromQuaternion(CameraRotation));
        }
    }

    /// <summary>
    /// Needs the old index in NowDemoModel and the new one in SelectedDemoModel. When both name the
    /// same model, the plain shader is set first and the outline last, so the outline stays.
    /// </summary>
    private void ModelShaderChange()
    {
        if (!Outline)
        {
            if (IsModel(SelectedDemoModel))
            {
                SetShader(DemoModel[SelectedDemoModel], outlined: false);
            }
            return;
        }
        if (IsModel(NowDemoModel))
        {
            SetShader(DemoModel[NowDemoModel], outlined: false);
        }
        if (IsModel(SelectedDemoModel))
        {
            SetShader(DemoModel[SelectedDemoModel], outlined: true);
        }
    }

    private void SetShader(SceneObject model, bool outlined)
    {
        var shader = Shader.Find(outlined ? "Outline" : "Diffuse");
        if (shader is null)
        {
            Log.Warning($"{Name}: no shader named {(outlined ? "Outline" : "Diffuse")}");
            return;
        }
        foreach (var renderer in model.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var material = renderer.Material;
            material.Shader = shader;
            if (outlined)
            {
                material.SetColor("_OutlineColor", SelectedOutlineColor);
                // A negative size counts as zero.
                material.SetFloat("_Outline", Math.Max(0, SelectedOutlineSize));
            }
        }
    }

    /// <summary>The clip grid lists the picked model's clips; a model without clips empties it, so no stale names stay offered.</summary>
    private void GetAnimationClipName() =>
        AnimationButtonName = ClipNames(DemoModel[SelectedDemoModel]) ?? [];

    /// <summary>
    /// Null stands for both a missing and an empty list, so callers have one case to test.
    /// </summary>
    private static string[]? ClipNames(SceneObject model) =>
        model.GetComponent<AnimationList>()?.ReturnAnimationList() is { Length: > 0 } names ? names : null;

    /// <summary>
    /// An index within the clip names fades that clip in and -1 stops the model; any other index
    /// leaves the animation as it is.
    /// </summary>
    private void ModelAnimation()
    {
        var animation = DemoModel[NowDemoModel].GetComponent<AnimationComponent>();
        var entry = NowAnimation[NowDemoModel];
        if (entry >= 0 && entry < AnimationButtonName.Length)
        {
            animation?.CrossFade(AnimationButtonName[entry]);
        }
        else if (entry == -1)
        {
            animation?.Stop();
        }
    }

    /// <summary>
    /// In all-models mode goes back to the view found in Awake; in single mode turns the model
    /// back, frames it anew and resets the light.
    /// </summary>
    private void CameraReset()
    {
        if (CameraTransform is not { } camera)
        {
            return;
        }
        if (Mode == 0)
        {
            RestoreStartView(camera);
            CheckSelected = true;
            return;
        }
        if (SelectedTransform is { } selected)
        {
            selected.Rotation = ModelOriRotation;
        }
        FrameSingleModel(camera);
        TurnLightWithCamera(camera);
    }

    private Transform? SelectedTransform => IsModel(SelectedDemoModel) ? DemoModel[SelectedDemoModel].Transform : null;

    /// <summary>
    /// The single-model view: the camera at its fixed angles, looking at the middle of the picked model from as far as
    /// shows it whole; with nothing picked, just the angles and the small step back.
    /// </summary>
    private void FrameSingleModel(Transform camera)
    {
        // The angles come first because the position below is found by backing away from the focus
        // along Forward.
        camera.EulerAnglesDegrees = SingleViewAngles;
        rotationY = -Pitch(camera);
        if (!IsModel(SelectedDemoModel))
        {
            camera.Translate(SingleViewOffset);
            CameraRotation = camera.LocalRotation;
            return;
        }
        var model = DemoModel[SelectedDemoModel];
        var reach = ModelFraming.Reach(model);
        // Without a measured reach, the model's own position is the point to look at.
        _focus = reach?.Center ?? model.Transform.Position;
        var distance = reach is { } box && MainCamera?.GetComponent<Camera>() is { } view ? ModelFraming.Distance(box, view) : -SingleViewOffset.Z;
        camera.Position = _focus - camera.Forward * distance;
        camera.LookAt(_focus);
        CameraRotation = camera.LocalRotation;
    }

    private void RestoreStartView(Transform camera)
    {
        camera.Position = CameraOriPosition;
        camera.Rotation = CameraOriRotation;
        rotationY = -Pitch(camera);
    }

    private void EnterAllModels()
    {
        if (CameraTransform is { } camera)
        {
            RestoreStartView(camera);
        }
        for (var i = 0; i < DemoModelMax; i++)
        {
            if (i == SelectedDemoModel)
            {
                continue;
            }
            DemoModel[i].SetActive(true);
            // Names come from each model's own list, since AnimationButtonName holds those of the
            // picked model alone.
            if (NowAnimation[i] >= 0 && ClipNames(DemoModel[i]) is { } names && NowAnimation[i] < names.Length)
            {
                DemoModel[i].GetComponent<AnimationComponent>()?.CrossFade(names[NowAnimation[i]]);
            }
        }
        // Runs after the models are active again, and includes the picked one, so that models
        // without a chosen clip stand still.
        for (var i = 0; i < DemoModelMax; i++)
        {
            if (NowAnimation[i] == -1)
            {
                DemoModel[i].GetComponent<AnimationComponent>()?.Stop();
            }
        }
        if (IsModel(SelectedDemoModel))
        {
            DemoModel[SelectedDemoModel].Transform.Rotation = ModelOriRotation;
        }
        if (MainLight is not null)
        {
            MainLight.Transform.LocalRotation = MainLightOriRotation;
        }
        // Sends Rotate back to free look.
        LookAt = false;
    }

    private void EnterSingleModel()
    {
        for (var i = 0; i < DemoModelMax; i++)
        {
            if (i != SelectedDemoModel)
            {
                DemoModel[i].SetActive(false);
            }
        }
        if (CameraTransform is { } camera)
        {
            FrameSingleModel(camera);
            if (SelectedTransform is { } selected)
            {
                // Kept so that CameraReset and EnterAllModels can return the model to how it stood
                // on entry.
                ModelOriRotation = selected.Rotation;
            }
        }
        LookAt = true;
    }

    protected override void OnGUI()
    {
        // Start always adds at least the "no model" label, so an empty array means Start has not
        // run and the lookups below would fail.
        if (DemoModelName.Length == 0)
        {
            return;
        }
        var gui = ImmediateGui.Of(World);
        float w = World.Screen.Width;

        Outline = gui.Toggle(new RectF(w - 240, 16, 64, 24), Outline, "Outline");
        // Takes edges where the control takes a size: x from w - 240 with width 64 ends at w -
        // 176, y from 16 with height 24 ends at 40.
        HoverZone(w - 240, w - 176, 16, 40);

        // A single view of nothing is an empty scene: the switch is offered once a model is picked.
        if ((Mode == 1 || IsModel(SelectedDemoModel)) && gui.Button(new RectF(416, 16, 92, 24), ModeName[Mode]))
        {
            CheckSelected = true;
            Mode = (Mode + 1) % 2;
            if (Mode == 0)
            {
                EnterAllModels();
            }
            else
            {
                EnterSingleModel();
            }
        }
        HoverZone(416, 508, 16, 40);

        if (gui.Button(new RectF(128, 16, 272, 24), DemoModelName[Math.Clamp(SelectedDemoModel, 0, DemoModelMax)]))
        {
            CheckSelected = true;
            ModelListOpen = !ModelListOpen;
        }
        HoverZone(128, 400, 16, 40);

        if (ModelListOpen)
        {
            // Rows are placed relative to the content, 24 high each: ten models make 240, scrolled
            // in a window of 128. The content is 16 narrower than the window, leaving room for the
            // scroll bar.
            scrollPosition = gui.BeginScrollView(new RectF(128, 48, 272, 128), scrollPosition, new RectF(0, 0, 256, 24 * DemoModelMax), alwaysShowVertical: true);
            for (var i = 0; i < DemoModelMax; i++)
            {
                if (gui.Button(new RectF(0, 24 * i, 256, 24), DemoModelName[i]))
                {
                    // The model already shown: nothing to apply, so the list closes here instead.
                    ModelListOpen = ModelListOpen && i != NowDemoModel;
                    // For a different model the list stays open until Update applies the selection
                    // and closes it.
                    SelectedDemoModel = i;
                }
            }
            gui.EndScrollView();
            HoverZone(128, 400, 48, 176);
        }

        if (IsModel(NowDemoModel) && AnimationButtonName.Length > 0)
        {
            var rows = AnimationButtonName.Length;
            // Only stores the choice; ApplyClipChoice notices the difference in Update and starts
            // the clip.
            SelectedAnimation = gui.SelectionGrid(new RectF(32, 16, 64, 24 * rows), SelectedAnimation, AnimationButtonName, 1);
            HoverZone(32, 96, 16, 16 + 24 * rows);
        }

        if (gui.Button(new RectF(w - 160, 16, 128, 24), "Reset camera"))
        {
            CameraReset();
        }
        HoverZone(w - 160, w - 32, 16, 40);
    }

    /// <summary>A pointer over a control keeps the selection: the release that ends a press there is not a click on empty space.</summary>
    private void HoverZone(float left, float right, float top, float bottom)
    {
        if (PointerIn(left, right, top, bottom))
        {
            CheckSelected = true;
        }
    }

    private bool PointerIn(float left, float right, float top, float bottom)
    {
        var pointer = Input.MousePosition;
        // The pointer's Y counts from the bottom and GUI rectangles from the top. On a screen 1080
        // high, Y 1050 is 30 from the top, inside a button from 16 to 40; the edges count as
        // inside.
        var fromTop = World.Screen.Height - pointer.Y;
        return pointer.X >= left && pointer.X <= right && fromTop >= top && fromTop <= bottom;
    }
}
