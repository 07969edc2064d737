using Trailbook.Content;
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

    private static readonly Dictionary<string, int> s_declined = new(StringComparer.Ordinal);

    /// <summary>The offer's text and its Update and Later buttons, shown only while offering.</summary>
    public SceneObject? content;

    private ButtonController? _button;

    public bool Showing => _button is not null;

    /// <summary>Forgets the versions declined, for a new process in tests.</summary>
    public static void Forget() => s_declined.Clear();

    protected override void Awake()
    {
        instance = this;
        content?.SetActive(false);
    }

    /// <summary>Shows the offer for the button's product when a newer version is announced and not declined; false otherwise.</summary>
    public bool TryOffer(ButtonController button, string product, int onDevice)
    {
        if (UpdateCheck.NewerThan(product, onDevice) is not { } announced
            || s_declined.TryGetValue(product, out var declined) && declined >= announced)
        {
            return false;
        }
        Log.Info($"{product}: version {announced} is announced, the device holds {onDevice}; offering the update");
        _button = button;
        button.EnableOnButtonClick();
        content?.SetActive(true);
        return true;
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
        string product = button.currentProduct;
        if (UpdateCheck.AnnouncedVersion(product) is { } announced)
        {
            s_declined[product] = announced;
        }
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
