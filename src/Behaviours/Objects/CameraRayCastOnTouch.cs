using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// A touch on a part of the model named in <see cref="PartsName"/> hides that part, shows its
/// panel and clicks. The ray comes from the second camera when it is enabled, else the AR camera;
/// a touch outside that camera's view (on the header or the bottom bar) touches no part. One panel shows at a
/// time: touching a part puts back the parts whose panels were open and closes those panels, so the cards of
/// earlier touches never pile up over the model.
/// </summary>
public sealed class CameraRayCastOnTouch : Behaviour
{
    public SceneObject[] panel = [];
    public SceneObject[] PartsName = [];
    public AudioSource? buttonPush;
    public Camera? persistCam;
    public Camera? arCam;
    protected override void Update()
    {
        var camera = persistCam is { Enabled: true } ? persistCam : arCam;
        if (camera is null || !Input.GetMouseButtonDown(0) || !camera.ContainsScreenPoint(Input.MousePosition)
            || !PhysicsScene.Of(World).Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit))
        {
            return;
        }
        var touched = hit.SceneObject;
        Log.Debug(touched.Name);
        var pairs = Math.Min(PartsName.Length, panel.Length);
        if (!Enumerable.Range(0, pairs).Any(i => touched.Name == PartsName[i].Name))
        {
            return;
        }
        for (var i = 0; i < pairs; i++)
        {
            if (touched.Name != PartsName[i].Name && panel[i].ActiveSelf)
            {
                panel[i].SetActive(false);
                PartsName[i].SetActive(true);
            }
        }
        for (var i = 0; i < pairs; i++)
        {
            if (touched.Name == PartsName[i].Name)
            {
                buttonPush?.Play();
                touched.SetActive(false);
                panel[i].SetActive(true);
            }
        }
    }
}
