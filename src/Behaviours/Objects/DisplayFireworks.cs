using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Shows one of two firework effects, or puts both away.</summary>
public sealed class DisplayFireworks : Behaviour
{
    public SceneObject? particle;
    public SceneObject? particle2;

    public void EnableParticle1() => particle?.SetActive(true);

    public void EnableParticle2() => particle2?.SetActive(true);

    public void DisableParticles()
    {
        particle?.SetActive(false);
        particle2?.SetActive(false);
    }
}
