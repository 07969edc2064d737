using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.AR;

/// <summary>
/// Keeps an info button over this object on screen, projected with the persistent-objects camera
/// while the button's content floats under it and with the AR camera otherwise.
/// </summary>
public sealed class TextFollowObject : Behaviour
{
    private static readonly int[] PlainDepths = [5];
    private static readonly int[] SceneCellDepths = [5, 4, 8, 3];

    public Button? info;
    public Camera? aRCam;
    public Camera? persistCam;
    public bool isSceneCell;

    protected override void FixedUpdate()
    {
        if (info is null)
        {
            return;
        }
        var camera = FloatsUnderPersistentCamera(info.Transform) ? persistCam : aRCam;
        if (camera is null)
        {
            return;
        }
        info.Transform.Position = camera.WorldToScreenPoint(Transform.Position);
    }

    private bool FloatsUnderPersistentCamera(Transform button)
    {
        var depths = isSceneCell ? SceneCellDepths : PlainDepths;
        return depths.Any(d => Ancestry.AncestorIsNamed(button, d, PersistentObjectManager.PersistentCameraName));
    }
}
