using System.Collections;
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;

namespace Trailbook.Voice;

/// <summary>
/// Shows a short text near the bottom of the screen for two seconds, over everything else, as
/// the phone's system toast does; a new text replaces the one showing. A scene sets how high it sits
/// (<see cref="anchorY"/>) so that it clears the fields and buttons the visitor is using.
/// </summary>
public sealed class ShowToast : Behaviour
{
    public const float ShortSeconds = 2f;

    private const int LongText = 48;

    /// <summary>Where the toast's middle sits, as a share of the screen's height from its bottom.</summary>
    public float anchorY = 0.12f;

    private string toastString = "";
    private SceneObject? _overlay;
    private Label? _label;

    public string Text => toastString;

    public void MyShowToastMethod(string msg)
    {
        toastString = msg;
        Log.Debug("Running on UI thread");
        var label = Overlay();
        label.text = msg;
        // A long text, such as a folder's path, takes a smaller type rather than running out of the box.
        label.fontSize = msg.Length > LongText ? 16 : 22;
        _overlay!.SetActive(true);
        StopRoutine(nameof(HideLater));
        StartRoutine(nameof(HideLater));
    }

    /// <summary>Takes the toast showing off the screen at once (a photo of the view must not include it).</summary>
    public void HideNow()
    {
        StopRoutine(nameof(HideLater));
        _overlay?.SetActive(false);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShortSeconds);
        _overlay?.SetActive(false);
    }

    private Label Overlay()
    {
        if (_label is not null)
        {
            return _label;
        }
        _overlay = World.CreateObject("Toast", Transform);
        _overlay.AddComponent<Canvas>().sortingOrder = 1000;
        var box = World.CreateObject("ToastBox", _overlay.Transform);
        var rect = RectLayout.Of(box);
        rect.SetAnchors(new Vector2(0.5f, anchorY), new Vector2(0.5f, anchorY));
        rect.SizeDelta = new Vector2(500, 84);
        // As the phone's toast, it takes no presses: a button under it still works while it shows.
        var backdrop = box.AddComponent<Image>();
        backdrop.color = new Color(0.12f, 0.12f, 0.12f, 0.85f);
        backdrop.raycastTarget = false;
        var text = World.CreateObject("ToastText", box.Transform);
        var textRect = RectLayout.Of(text);
        textRect.SetAnchors(Vector2.Zero, Vector2.One);
        // Inset from the box's edges; a new layout's size would otherwise overhang them.
        textRect.SizeDelta = new Vector2(-32, -12);
        _label = text.AddComponent<Label>();
        _label.fontSize = 22;
        _label.color = Color.White;
        _label.raycastTarget = false;
        return _label;
    }
}
