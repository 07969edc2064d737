using Trailbook.Engine.Input;

namespace Trailbook.Engine.UI;

/// <summary>
/// A one-line text field: a press gives it the keyboard, typed characters go in (up to the
/// limit), Backspace takes the last one out, Return, Escape or a press elsewhere ends the edit.
/// Its label shows the text, with a caret while typing, or the placeholder when empty; a field given a
/// label of its own for the placeholder shows it there instead, styled apart from what the visitor typed.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public string text = "";
    public int characterLimit;
    public Label? textComponent;
    public string placeholder = "";
    public Label? placeholderComponent;
    public ValueCallbackList<string> onValueChanged = new();
    public ValueCallbackList<string> onEndEdit = new();

    public bool isFocused => Input.TextFocus == this;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Input.TextFocus = this;
        }
    }

    protected override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    protected override void Update()
    {
        if (isFocused)
        {
            Edit();
        }
        var empty = !isFocused && text.Length == 0;
        if (textComponent is not null)
        {
            textComponent.text = isFocused ? text + "|" : empty && placeholderComponent is null ? placeholder : text;
        }
        if (placeholderComponent is not null)
        {
            placeholderComponent.text = empty ? placeholder : "";
        }
    }

    private void Edit()
    {
        var changed = false;
        foreach (var c in Input.inputString)
        {
            if (!char.IsControl(c) && (characterLimit <= 0 || text.Length < characterLimit))
            {
                text += c;
                changed = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }
        if (changed)
        {
            onValueChanged.Invoke(text);
        }
        var pressedElsewhere = Input.GetMouseButtonDown(0) && !(EventSystem.ScreenRectOf(SceneObject)?.Contains(Input.MousePosition) ?? false);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape) || pressedElsewhere)
        {
            EndEdit();
        }
    }

    private void EndEdit()
    {
        if (!isFocused)
        {
            return;
        }
        Input.TextFocus = null;
        onEndEdit.Invoke(text);
    }
}
