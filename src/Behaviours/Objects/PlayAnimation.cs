using Trailbook.Engine.Animation;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Opens its object by playing the default clip forwards, and closes it by playing the clip back
/// to its start; the other button works only while open, and closing puts the labels away.
/// </summary>
public sealed class PlayAnimation : Behaviour
{
    public Animation? currentAnimation;
    public Button? btag;
    public SceneObject? labelHolder;
    private bool _open;

    public void Play()
    {
        currentAnimation = GetComponent<Animation>();
        var clip = currentAnimation?.clip ?? currentAnimation?.clips.FirstOrDefault();
        if (currentAnimation is null || clip is null)
        {
            Log.Warning($"{Name}: no animation clip to play");
            return;
        }
        currentAnimation.Play(clip.Name);
        var state = currentAnimation[clip.Name]!;
        if (!_open)
        {
            state.Speed = 1;
            state.Time = 0;
            _open = true;
            SetInteractable(true);
        }
        else
        {
            state.Speed = -1;
            state.Time = state.Length;
            _open = false;
            SetInteractable(false);
            if (labelHolder is { ActiveSelf: true })
            {
                labelHolder.SetActive(false);
            }
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (btag is not null)
        {
            btag.interactable = interactable;
        }
    }
}
