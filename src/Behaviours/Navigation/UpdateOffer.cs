using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>
/// On the download panel: when a book on the device is opened and the background catalogue read announces a newer
/// version, the panel says "A new version of this book is available." with Update and Later. Update runs the normal
/// download and hand-over; Later opens the book on the device and does not ask again for that version in this run.
/// </summary>
public sealed class UpdateOffer : Behaviour
{
    public const string OfferText = "A new version of this book is available.";

    public static UpdateOffer? instance;

    /// <summary>The offer's text and its Update and Later buttons, shown only while offering.</summary>
    public SceneObject? content;

    private ButtonController? _button;

    public bool Showing => _button is not null;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => content?.SetActive(_button is not null);

    /// <summary>Shows the offer for the button's book, on the panel the button has just opened.</summary>
    public void Show(ButtonController button)
    {
        _button = button;
        content?.SetActive(true);
    }

    /// <summary>Bound to the Update button.</summary>
    public void AcceptUpdate()
    {
        if (Take() is not { } button)
        {
            return;
        }
        button.appManager?.DownloadWhenOffered();
        button.StartUpdate();
    }

    /// <summary>Bound to the Later button.</summary>
    public void Later()
    {
        if (Take() is not { } button)
        {
            return;
        }
        Content.BookUpdates.Of(World).Decline(button.currentProduct);
        button.DisableOnButtonClick();
        button.OpenFromDevice();
    }

    private ButtonController? Take()
    {
        var button = _button;
        _button = null;
        content?.SetActive(false);
        return button;
    }
}
