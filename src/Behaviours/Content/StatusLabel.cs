using Trailbook.Engine.UI;

namespace Trailbook.Content;

/// <summary>
/// The localised status label: set a fallback text and a key, then switch the label's object off and on, so
/// that its localisation component puts the key's text from the app's table over the fallback.
/// </summary>
public static class StatusLabel
{
    /// <param name="text">the fallback text, or null to keep the current text</param>
    /// <param name="key">the localisation key, or null to keep the current key</param>
    public static void Show(Label? label, string? text, string? key)
    {
        if (label is null)
        {
            return;
        }
        if (text is not null)
        {
            label.text = text;
        }
        if (key is not null && label.GetComponent<Localised>() is { } localised)
        {
            localised.key = key;
        }
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
    }

    public static string? KeyOf(Label? label) => label?.GetComponent<Localised>()?.key;
}
