using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Matching;

/// <summary>
/// One round of a matching exercise: when a slot under <see cref="slots"/> takes its card and every slot then holds
/// the card of its name, the <see cref="donePanel"/> shows ("Well done!"); <see cref="PlayAgain"/> puts every card back
/// where the round began.
/// </summary>
public sealed class MatchingRound : Behaviour
{
    public Transform? slots;
    public Transform? cards;
    public SceneObject? donePanel;

    private readonly List<(Transform Card, Vector3 LocalPosition)> _start = new();
    private Slot[] _slots = [];

    /// <summary>Whether every slot holds its own card.</summary>
    public bool IsComplete
    {
        get
        {
            var all = slots?.GetComponentsInChildren<Slot>() ?? [];
            return all.Length > 0 && all.All(slot => slot.item is { } card && card.Name == slot.Name);
        }
    }

    public void PlayAgain()
    {
        donePanel?.SetActive(false);
        foreach (var (card, position) in _start)
        {
            card.SetParent(cards, worldPositionStays: false);
            card.LocalPosition = position;
        }
    }

    protected override void Start()
    {
        donePanel?.SetActive(false);
        foreach (var card in cards?.Children.ToArray() ?? [])
        {
            _start.Add((card, card.LocalPosition));
        }
        _slots = slots?.GetComponentsInChildren<Slot>() ?? [];
        foreach (var slot in _slots)
        {
            slot.Matched += OnMatched;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var slot in _slots)
        {
            slot.Matched -= OnMatched;
        }
    }

    private void OnMatched(Slot slot)
    {
        if (IsActiveAndEnabled && donePanel is { ActiveSelf: false } && IsComplete)
        {
            Log.Info("Every card is on its slot: well done");
            donePanel.SetActive(true);
        }
    }
}
