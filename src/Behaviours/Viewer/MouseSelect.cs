using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;

namespace Trailbook.Behaviours.Viewer;

/// <summary>Turns a click on one rendered part of a model into the viewer's selection of that model.</summary>
public sealed class MouseSelect : Behaviour, IColliderClickHandler
{
    public SceneObject? DemoController;
    public int ModelNumber;

    public void SetInfo(SceneObject Controller, int Number)
    {
        DemoController = Controller;
        ModelNumber = Number;
    }

    public void OnColliderClick() => DemoController?.GetComponent<DemoController>()?.SelectModel(ModelNumber);
}
