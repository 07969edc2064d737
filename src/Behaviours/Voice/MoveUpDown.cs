using System.Collections;
using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Tweens;

namespace Trailbook.Voice;

/// <summary>
/// Slides the message screen's elements in and out: the sent-message text, the help panel with
/// its buttons, and the switch-camera button with the menu button. Each slide is a 1 s move of
/// the local position with an elastic ease; what was opened closes by itself 5 s later unless
/// closed by hand first.
/// </summary>
public sealed class MoveUpDown : Behaviour
{
    private const float MoveSeconds = 1f;
    private const float ShownSeconds = 5f;

    public SceneObject? help;
    public SceneObject? cancel;
    public SceneObject? helpMenu;
    public SceneObject? childOfAR;
    public SceneObject? switchCam;
    public SceneObject? menu;
    public SceneObject? background;
    public SceneObject? msgSentText;

    /// <summary>The name every placed copy of the recording object carries.</summary>
    public string recordingObjectName = "";

    public void MsgisSent()
    {
        Move(msgSentText, new Vector3(0, 50, 0));
        StartRoutine(nameof(WaitSeconds));
    }

    public void HelpDown()
    {
        Move(help, new Vector3(50, -100, 0));
        Move(helpMenu, Vector3.Zero);
        Move(cancel, new Vector3(50, 55, 0));
        StartRoutine(nameof(WaitHelpSeconds));
    }

    public void HelpUp()
    {
        StopRoutine(nameof(WaitHelpSeconds));
        CloseHelp();
    }

    public void SwitchCameraShow()
    {
        Move(switchCam, new Vector3(111, 0, 0));
        Move(menu, new Vector3(-74, -56, 0));
        StartRoutine(nameof(WaitFiveSeconds));
    }

    public void SwitchCameraHide()
    {
        StopRoutine(nameof(WaitFiveSeconds));
        HideSwitchCamera();
    }

    /// <summary>Hides the active placed recording objects below the AR content holder.</summary>
    public void SetPrefabInactive()
    {
        if (childOfAR is null || recordingObjectName.Length == 0)
        {
            return;
        }
        foreach (var placed in childOfAR.SelfAndDescendants().ToArray())
        {
            if (placed.ActiveInHierarchy && placed.Name == recordingObjectName)
            {
                placed.SetActive(false);
            }
        }
    }

    private IEnumerator WaitSeconds()
    {
        yield return new WaitForSeconds(ShownSeconds);
        Move(msgSentText, new Vector3(0, -50, 0));
    }

    private IEnumerator WaitHelpSeconds()
    {
        yield return new WaitForSeconds(ShownSeconds);
        CloseHelp();
        background?.SetActive(false);
    }

    private IEnumerator WaitFiveSeconds()
    {
        yield return new WaitForSeconds(ShownSeconds);
        HideSwitchCamera();
    }

    private void CloseHelp()
    {
        Move(help, new Vector3(50, 55, 0));
        Move(helpMenu, new Vector3(355, 0, 0));
        Move(cancel, new Vector3(50, -100, 0));
    }

    private void HideSwitchCamera()
    {
        Move(switchCam, new Vector3(-17, 0, 0));
        Move(menu, new Vector3(58, -56, 0));
    }

    private void Move(SceneObject? target, Vector3 localPosition)
    {
        if (target is null)
        {
            Log.Warning($"{Name}: MoveUpDown has an element that the scene did not set");
            return;
        }
        TweenEngine.Of(World).MoveLocal(target.Transform, localPosition, MoveSeconds).SetEase(Ease.OutElastic);
    }
}
