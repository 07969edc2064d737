using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// The loading scene's bar as the visitor sees it: it moves for the whole wait, from the first
/// frame to the hand-over (the scene load and then the loading screen's two seconds), easing
/// towards its end and never going back, and steps aside when the load fails. Its pace is capped, so a load
/// that completes at once moves it on steadily rather than in one leap.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    /// <summary>How fast the bar closes on its end, per second: about 95 % after the two-second wait.</summary>
    private const float Pace = 1.3f;

    /// <summary>The most of its length the bar moves in a second.</summary>
    private const float MostPerSecond = 0.6f;

    public LoadingScreen? loader;
    public Image? fill;

    private float _shown;
    private float _elapsed;

    protected override void Update()
    {
        if (fill is null)
        {
            return;
        }
        if (loader?.errorLabel is { } error && error.SceneObject.ActiveInHierarchy && error.text.Length > 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        var step = World.Time.DeltaTime;
        _elapsed += step;
        var loaded = loader?.async?.Progress / 0.9f ?? 0f;
        var waited = 1f - MathF.Exp(-Pace * _elapsed);
        var target = Math.Min(0.99f, Math.Max(loaded * 0.5f, waited));
        _shown = Math.Max(_shown, Math.Min(target, _shown + MostPerSecond * step));
        fill.fillAmount = _shown;
    }
}
