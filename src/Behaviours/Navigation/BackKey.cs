using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// The back key (Escape) presses the button on this object, the screen's visible way back. Of
/// several such buttons in view, only the one drawn on top answers, so an open card closes before
/// the screen is left; a key that ends typing in a text field belongs to the field. The menu has
/// none: there the back key quits.
/// </summary>
public sealed class BackKey : Behaviour
{
    private Button? _button;
    private bool _pressed;
    private bool _typing;

    protected override void Awake() => _button = GetComponent<Button>();

    /// <summary>Every back button decides before any acts, so the press that closes a card does not also leave the screen.</summary>
    protected override void Update() =>
        _pressed = Input.GetKeyDown(KeyCode.Escape) && !_typing && Input.TextFocus is null && Ready && IsTopmost();

    protected override void LateUpdate()
    {
        if (_pressed && Ready)
        {
            _button!.onClick.Invoke();
        }
        _pressed = false;
        _typing = Input.TextFocus is not null;
    }

    private bool Ready => _button is { IsActiveAndEnabled: true } button && button.IsInteractable();

    private bool IsTopmost()
    {
        var top = UiRoot.Of(World).Collect()
            .LastOrDefault(e => e.BlocksRaycasts && e.Alpha > 0 && e.Graphic.GetComponent<BackKey>() is { Ready: true, IsActiveAndEnabled: true });
        return top.Graphic?.SceneObject == SceneObject;
    }
}
