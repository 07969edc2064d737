using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>Tells whether a UI piece currently sits under the floating anchor, from the names of its ancestors.</summary>
internal static class Ancestry
{
    /// <summary>Whether the n-th parent (1 = the parent) exists and has that name.</summary>
    public static bool AncestorIsNamed(Transform transform, int generations, string name)
    {
        Transform? t = transform;
        for (var i = 0; i < generations && t is not null; i++)
        {
            t = t.Parent;
        }
        return t is not null && t.SceneObject.Name == name;
    }
}
