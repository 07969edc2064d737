/*
 * Walks from the object itself up through its parents until a canvas group settles whether
 * interaction is allowed; missing or inactive groups are passed over.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>What the canvas groups above an object allow.</summary>
internal static class CanvasGroups
{
    public static bool AllowInteraction(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled)
            {
                continue;
            }
            if (!group.interactable)
            {
                return false;
            }
            // Tested after interactable, so a group that ignores its parents can still lock its
            // own subtree.
            if (group.ignoreParentGroups)
            {
                return true;
            }
        }
        return true;
    }
}
