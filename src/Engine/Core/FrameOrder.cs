namespace Trailbook.Engine.Core;

/// <summary>
/// The one table of where frame systems run: each phase of <see cref="World.Step"/> and its slots in the order they
/// run. Systems name their slots; two systems in one slot run in the order they were added.
/// </summary>
public static class FrameOrder
{
    public static IReadOnlyList<(FramePhase Phase, FrameSlot[] Slots)> Table { get; } =
    [
        (FramePhase.PollInput, [FrameSlot.FrameStart, FrameSlot.DeviceInput, FrameSlot.Microphone, FrameSlot.Script, FrameSlot.VirtualCamera, FrameSlot.Window]),
        (FramePhase.PointerEvents, [FrameSlot.ColliderPointers, FrameSlot.UiEvents]),
        (FramePhase.ArUpdate, [FrameSlot.ArSession]),
        (FramePhase.Render, [FrameSlot.FrameOpen, FrameSlot.Tweens, FrameSlot.Cameras]),
        (FramePhase.Gui, [FrameSlot.Ui, FrameSlot.Overlay, FrameSlot.ImmediateGui]),
        (FramePhase.Present, [FrameSlot.Captures, FrameSlot.Audio, FrameSlot.Present, FrameSlot.Stats]),
    ];

    private static readonly FrameSlot[][] ByPhase = Enum.GetValues<FramePhase>().Select(phase => Table.Single(row => row.Phase == phase).Slots).ToArray();

    public static IReadOnlyList<FrameSlot> SlotsOf(FramePhase phase) => ByPhase[(int)phase];

    public static FramePhase PhaseOf(FrameSlot slot) => Table.Single(row => row.Slots.Contains(slot)).Phase;
}
