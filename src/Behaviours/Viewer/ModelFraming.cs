using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using AnimationComponent = Trailbook.Engine.Animation.Animation;

namespace Trailbook.Behaviours.Viewer;

/// <summary>How far a camera must stand to show a model whole, its clips' movements included.</summary>
internal static class ModelFraming
{
    // Poses sampled over each clip: enough to catch a part that flies out and back.
    private const int SamplesPerClip = 12;

    // Room left round the model's bounding sphere, and the share of the view's height it may fill: the middle band,
    // clear of the screen's title above and its hint and back button below.
    private const float Margin = 1.1f;
    private const float HeightShare = 0.58f;

    /// <summary>
    /// The box round everything the model draws now and in any pose of its clips (sampled), or null when it draws
    /// nothing. The model's transforms are put back as they were.
    /// </summary>
    public static Bounds? Reach(SceneObject model)
    {
        var reach = Drawn(model);
        if (model.GetComponent<AnimationComponent>() is not { } animation || animation.clips.Length == 0)
        {
            return reach;
        }
        var pose = Pose(model.Transform);
        foreach (var clip in animation.clips)
        {
            for (var i = 0; i <= SamplesPerClip; i++)
            {
                clip.Sample(model.Transform, clip.Length * i / SamplesPerClip);
                reach = Union(reach, Drawn(model));
            }
            Restore(pose);
        }
        return reach;
    }

    /// <summary>The distance at which a box's bounding sphere fits the middle band of the view and its whole width.</summary>
    public static float Distance(Bounds reach, Camera view)
    {
        var radius = reach.Extents.Length();
        var tanHalfVertical = MathF.Tan(view.fieldOfView * MathF.PI / 360f);
        var halfVertical = MathF.Atan(tanHalfVertical * HeightShare);
        var halfHorizontal = MathF.Atan(tanHalfVertical * view.Aspect);
        var distance = radius * Margin / MathF.Sin(MathF.Min(halfVertical, halfHorizontal));
        return Math.Max(distance, view.nearClipPlane + radius);
    }

    private static Bounds? Drawn(SceneObject model)
    {
        Bounds? all = null;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            all = Union(all, renderer.Bounds);
        }
        return all;
    }

    private static Bounds? Union(Bounds? a, Bounds? b) =>
        a is { } x && b is { } y ? Bounds.FromMinMax(Vector3.Min(x.Min, y.Min), Vector3.Max(x.Max, y.Max)) : a ?? b;

    private static List<(Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Pose(Transform root)
    {
        var pose = new List<(Transform, Vector3, Quaternion, Vector3)>();
        var open = new Stack<Transform>([root]);
        while (open.TryPop(out var part))
        {
            pose.Add((part, part.LocalPosition, part.LocalRotation, part.LocalScale));
            foreach (var child in part.Children)
            {
                open.Push(child);
            }
        }
        return pose;
    }

    private static void Restore(List<(Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)> pose)
    {
        foreach (var (part, position, rotation, scale) in pose)
        {
            (part.LocalPosition, part.LocalRotation, part.LocalScale) = (position, rotation, scale);
        }
    }
}
