using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.AR;

/// <summary>
/// Shows or hides a page's content by the enabled flags of its components, so that objects keep
/// their own active flags and come back exactly as the scene left them.
/// </summary>
public static class ContentSwitch
{
    /// <param name="includeInactive">false touches only objects that are active in the hierarchy.</param>
    public static void Set(SceneObject root, bool enabled, ContentParts parts, bool includeInactive = true)
    {
        if (parts.HasFlag(ContentParts.AudioSources))
        {
            SetAll<AudioSource>(root, enabled, includeInactive);
        }
        if (parts.HasFlag(ContentParts.Renderers))
        {
            SetAll<Renderer>(root, enabled, includeInactive);
        }
        if (parts.HasFlag(ContentParts.Colliders))
        {
            SetAll<Collider>(root, enabled, includeInactive);
        }
        if (parts.HasFlag(ContentParts.Canvases))
        {
            SetAll<Canvas>(root, enabled, includeInactive);
        }
    }

    private static void SetAll<T>(SceneObject root, bool enabled, bool includeInactive) where T : Behaviour
    {
        foreach (var component in root.GetComponentsInChildren<T>(includeInactive))
        {
            component.Enabled = enabled;
        }
    }
}
