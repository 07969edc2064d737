using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Matching;

/// <summary>Keeps the plant and cell pictures hidden for as long as it is enabled.</summary>
public sealed class DisableCellImage : Behaviour
{
    public SceneObject? plantimage;
    public SceneObject? cellimage;

    protected override void Update()
    {
        plantimage?.SetActive(false);
        cellimage?.SetActive(false);
    }
}
