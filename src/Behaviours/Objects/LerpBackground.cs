using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Objects;

/// <summary>Fades a panel in or out over five seconds; each change turns the fade round from where it stands.</summary>
public sealed class LerpBackground : Behaviour
{
    private const float PerSecond = 0.2f;

    public bool isFade;
    public CanvasGroup? ct;

    public void ChangeFadeValue() => isFade = !isFade;

    protected override void Update()
    {
        if (ct is not null)
        {
            ct.alpha = Math.Clamp(ct.alpha + (isFade ? PerSecond : -PerSecond) * Time.DeltaTime, 0f, 1f);
        }
    }
}
