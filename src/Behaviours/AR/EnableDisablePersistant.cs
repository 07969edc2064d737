using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>Shows a button only while its content hangs, three or four levels up, under the named parent.</summary>
public sealed class EnableDisablePersistant : Behaviour
{
    public SceneObject? persistantButton;
    public string persistantParentName = "";
    public SceneObject? persistantParent;

    protected override void Start()
    {
        if (persistantParentName != persistantParent?.Name)
        {
            Log.Error($"Persistant Parent Name Do Not Match\nObject Name: {Name}");
        }
    }

    protected override void Update()
    {
        if (persistantButton is null)
        {
            return;
        }
        var button = persistantButton.Transform;
        persistantButton.SetActive(
            Ancestry.AncestorIsNamed(button, 3, persistantParentName) || Ancestry.AncestorIsNamed(button, 4, persistantParentName));
    }
}
