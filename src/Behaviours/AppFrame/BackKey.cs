using Trailbook.Engine;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.AppFrame;

/// <summary>
/// The back key (Escape) presses the button on this object, the screen's visible way back. Of
/// several such buttons in view, only the one drawn on top that a tap would reach answers, so an
/// open card or dialog closes before the screen is left, and a button hidden under a busy block
/// does not answer at all; a key that ends typing in a text field belongs to the field. The menu
/// has none of its own: there the back key quits unless a dialog with one is open over it.
/// </summary>
public sealed class BackKey : Behaviour
{
    private Button? _button;
    private bool _pressed;
    private bool _typing;

    /// <summary>Whether a back button shows in the scene (a dialog, a card), so the back key is not the app's to take.</summary>
    public static bool AnyOpen(World world) => world.FindObjectsOfType<BackKey>().Any(key => key.IsActiveAndEnabled && key.Ready);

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
        var root = UiRoot.Of(World);
        var top = root.Collect()
            .LastOrDefault(e => e.BlocksRaycasts && e.Alpha > 0 && e.Graphic.GetComponent<BackKey>() is { Ready: true, IsActiveAndEnabled: true } key && key.Reachable(root.Events));
        return top.Graphic?.SceneObject == SceneObject;
    }

    /// <summary>Whether a tap on the button's middle would reach it rather than something drawn over it.</summary>
    private bool Reachable(EventSystem events) =>
        EventSystem.ScreenRectOf(SceneObject) is { } rect && events.ElementAt(rect.Center) is { } hit && hit.Transform.IsChildOf(Transform);
}
