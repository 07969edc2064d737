using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Photo;

/// <summary>A button of the camera panel: where the scene laid it out, and its offset from the menu button.</summary>
public sealed class CameraPanelButton : Behaviour
{
    public Vector3 oriLocalPos;
    public Vector3 deltaDistance;

    private bool _recorded;

    public void InitButtonVariable(Vector3 menuButtonlocalPos) => deltaDistance = oriLocalPos - menuButtonlocalPos;

    protected override void Awake() => RecordLayout();

    /// <summary>Takes the laid-out position once, also for a button that is inactive and so not yet awake.</summary>
    internal void RecordLayout()
    {
        if (_recorded)
        {
            return;
        }
        _recorded = true;
        oriLocalPos = Transform.LocalPosition;
    }
}
