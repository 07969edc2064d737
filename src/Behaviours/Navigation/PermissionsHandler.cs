/*
 * Turns the state of the AR session's camera into an answer and steers the prompt by it.
 * VerifyPermission locks the retry button, reads the session and passes "true" or "false" to
 * OnPermissionResult. That method either hides the canvas and switches on the loading screen's
 * object, or shows the canvas with instructions and unlocks the button for another try. Start
 * hides the canvas, so a refusal is what brings the prompt up.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Navigation;

/// <summary>
/// The camera-permission prompt. On the desktop the answer is whether the camera opened: granted
/// lets loading go on, refused shows how to allow it and offers a retry.
/// </summary>
public sealed class PermissionsHandler : Behaviour
{
    public const string ProductName = "Trailbook";

    [SceneField]
    private Button? _button = null;

    [SceneField]
    private Label? _text = null;

    [SceneField]
    private CanvasGroup? _canvas = null;

    [SceneField]
    private LoadingScreen? _loadingScript = null;

    protected override void Start()
    {
        _canvas?.SceneObject.SetActive(false);
        if (_text is not null)
        {
            _text.text = "";
        }
    }

    public void VerifyPermission()
    {
        Log.Info("VerifyPermission()");
        if (_text is not null)
        {
            _text.text = "Verifying camera permission...";
        }
        else
        {
            Log.Info("Link the status text of the permission prompt in the scene");
        }
        if (_button is not null)
        {
            _button.interactable = false;
        }
        else
        {
            Log.Info("Link the retry button of the permission prompt in the scene");
        }
        if (_text is null || _button is null)
        {
            return;
        }
        // A missing session counts as a refusal, just like a backend that reports a problem;
        // "true" needs a session whose Problem is null.
        var session = World.GetService<ArSession>();
        OnPermissionResult(session is not null && session.Backend.Problem is null ? "true" : "false");
    }

    /// <summary>The platform's answer, by name as the text "true" or "false".</summary>
    public void OnPermissionResult(string granted)
    {
        // The match is exact and case-sensitive, so "True" or an empty text takes the refusal path
        // below.
        if (granted == "true")
        {
            if (_text is not null)
            {
                _text.text = "You can now use the camera";
            }
            _canvas?.SceneObject.SetActive(false);
            _loadingScript?.SceneObject.SetActive(true);
            return;
        }
        if (_text is not null)
        {
            _text.text = "Please enable camera access under: Settings > " + ProductName + " > Camera";
        }
        if (_button is not null)
        {
            _button.interactable = true;
        }
        _canvas?.SceneObject.SetActive(true);
    }
}
