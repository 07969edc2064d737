namespace Trailbook.Engine.Core;

/// <summary>A backend or engine service that runs at named points of every frame (see <see cref="FrameOrder"/>).</summary>
public interface IFrameSystem
{
    IReadOnlyList<FrameSlot> Slots { get; }

    void Run(FrameSlot slot, World world);
}
