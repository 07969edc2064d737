/*
 * Switches lesson objects on and off through parameterless public methods, each of which sets
 * active flags and keeps no state of its own. Objenable and Objdisable trade places between
 * DisableObj and EnableVideo, and an unassigned object is skipped.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Matching;

/// <summary>Button handlers of a lesson screen that swap a video view for the animal and plant cell pictures and their labels.</summary>
public sealed class DisableOnClick : Behaviour
{
    public SceneObject? Objenable;
    public SceneObject? Objdisable;
    public SceneObject? ObjAnimalCell;
    public SceneObject? ObjPlantCell;
    public SceneObject? ObjAnimalCellLabel;
    public SceneObject? ObjPlantCellLabel;
    public string ObjectText = "";
    public SceneObject? ButtonDisable;
    public Transform? parentTransform;

    public void DisableObj()
    {
        Objdisable?.SetActive(false);
        Objenable?.SetActive(true);
    }

    public void EnableVideo()
    {
        Objdisable?.SetActive(true);
        Objenable?.SetActive(false);
    }

    public void ButtonDisabled() => ButtonDisable?.SetActive(false);

    public void ButtonEnabled() => ButtonDisable?.SetActive(true);

    /// <summary>
    /// Leaves both halves of the video swap off, so only the two cell pictures remain, without
    /// labels.
    /// </summary>
    public void EnableCells()
    {
        ObjAnimalCell?.SetActive(true);
        ObjPlantCell?.SetActive(true);
        Objdisable?.SetActive(false);
        Objenable?.SetActive(false);
        ObjAnimalCellLabel?.SetActive(false);
        ObjPlantCellLabel?.SetActive(false);
    }

    public void CellDisable()
    {
        // Acts only while ObjectText equals the name of Objenable, compared case-sensitively.
        if (Objenable is null || ObjectText != Objenable.Name || parentTransform is null)
        {
            return;
        }
        foreach (var child in parentTransform.Children.ToArray())
        {
            // The child goes off before Objenable goes on, so Objenable ends up on even when it is
            // itself a child. With no children nothing changes.
            child.SceneObject.SetActive(false);
            Objenable.SetActive(true);
            Objdisable?.SetActive(false);
            ObjAnimalCell?.SetActive(true);
        }
    }
}
