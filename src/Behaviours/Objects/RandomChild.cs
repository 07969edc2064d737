using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Shuffles its children's order once, before the first frame, with the world's random source.</summary>
public sealed class RandomChild : Behaviour
{
    protected override void Start()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SetSiblingIndex(World.Random.Next(i, Transform.ChildCount));
        }
    }
}
