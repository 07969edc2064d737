namespace Trailbook.Engine.Core;

/// <summary>A backend or engine service that runs at chosen moments of every frame.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first among systems of the same phase.</summary>
    int Order => 0;

    void Run(FramePhase phase, World world);

    bool Handles(FramePhase phase);
}
