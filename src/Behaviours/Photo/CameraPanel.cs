using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Tweens;
using Trailbook.Engine.UI;

namespace Trailbook.Photo;

/// <summary>
/// A fold-out group of buttons behind one menu button: closed, the buttons hide stacked on the
/// menu button; a press slides them out to their laid-out places, the next slides them back and
/// hides each as its movement ends. A press during a slide cancels it and turns round from where
/// the buttons are.
/// </summary>
public sealed class CameraPanel : Behaviour
{
    public bool isOpen;
    public Image? buttonImage;
    public Sprite? settingsClose;
    public Sprite? settingsOpen;
    public Button? menuButton;
    public List<Button> panelButtons = new();
    public float tweenTime = 0.2f;
    public Ease tweenType = Ease.OutQuad;

    private TweenEngine Tweens => TweenEngine.Of(World);

    public void OpenPanel()
    {
        if (menuButton is null)
        {
            Log.Warning($"{Name}: the camera panel has no menu button");
            return;
        }
        if (isOpen)
        {
            SetIcon(settingsClose);
            SlideIn();
            isOpen = false;
        }
        else
        {
            SetIcon(settingsOpen);
            SlideOut();
            isOpen = true;
        }
    }

    protected override void Awake()
    {
        if (menuButton is null)
        {
            Log.Warning($"{Name}: the camera panel has no menu button");
            return;
        }
        var fold = menuButton.Transform.LocalPosition;
        foreach (var button in Buttons())
        {
            var place = button.GetComponent<CameraPanelButton>() ?? button.SceneObject.AddComponent<CameraPanelButton>();
            place.RecordLayout();
            place.InitButtonVariable(fold);
            button.SceneObject.SetActive(false);
            button.Transform.LocalPosition = fold;
        }
    }

    private void SlideOut()
    {
        var fold = menuButton!.Transform.LocalPosition;
        foreach (var button in Buttons())
        {
            var o = button.SceneObject;
            StopMoving(o);
            o.SetActive(true);
            var delta = button.GetComponent<CameraPanelButton>()?.deltaDistance ?? default;
            Tweens.MoveLocal(button.Transform, fold + delta, tweenTime).SetEase(tweenType);
        }
    }

    private void SlideIn()
    {
        var fold = menuButton!.Transform.LocalPosition;
        foreach (var button in Buttons())
        {
            var o = button.SceneObject;
            StopMoving(o);
            Tweens.MoveLocal(button.Transform, fold, tweenTime).SetEase(tweenType).OnComplete(() => o.SetActive(false));
        }
    }

    private void StopMoving(SceneObject o)
    {
        if (Tweens.IsAnimating(o))
        {
            Tweens.Cancel(o);
        }
    }

    private void SetIcon(Sprite? icon)
    {
        if (buttonImage is not null)
        {
            buttonImage.sprite = icon;
        }
    }

    private IEnumerable<Button> Buttons() => panelButtons.Where(b => b is not null && !b.IsDestroyed);
}
