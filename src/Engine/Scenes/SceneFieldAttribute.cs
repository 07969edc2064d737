namespace Trailbook.Engine.Scenes;

/// <summary>Lets scene files set a non-public field, for values the scene gives but code keeps private.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
