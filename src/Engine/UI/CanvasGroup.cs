using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>Fades, locks or lets pointer hits through a whole subtree of UI elements.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>The groups above do not apply below this one.</summary>
    public bool ignoreParentGroups;
}
