using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// Gives the label on its object the text of <see cref="key"/> from the app's localisation table
/// each time the object is enabled; a key the table lacks leaves the label's text as it is.
/// </summary>
public sealed class Localised : Behaviour
{
    public string key = "";

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var label = GetComponent<Label>();
        var table = World.GetService<LocalisationTable>();
        if (label is null || table is null || string.IsNullOrEmpty(key))
        {
            return;
        }
        if (table.TryGet(key, out var localised))
        {
            label.text = localised;
        }
    }
}
