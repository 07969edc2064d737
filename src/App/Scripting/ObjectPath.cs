using Trailbook.Engine.Objects;

namespace Trailbook.Scripting;

/// <summary>
/// Names an object in a script: its name, or "parent/child" with ancestors before it, nearest
/// last; each named ancestor may sit any number of levels above the next ("2/buttonSave_" is
/// the button below the object named 2, however deep).
/// </summary>
public static class ObjectPath
{
    public static bool Matches(SceneObject candidate, string path)
    {
        var names = path.Split('/');
        if (candidate.Name != names[^1])
        {
            return false;
        }
        var above = candidate.Transform.Parent;
        for (var i = names.Length - 2; i >= 0; i--)
        {
            while (above is not null && above.SceneObject.Name != names[i])
            {
                above = above.Parent;
            }
            if (above is null)
            {
                return false;
            }
            above = above.Parent;
        }
        return true;
    }
}
