using Trailbook.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// The face of a menu card around its product button. While its book has no content yet
/// (<see cref="comingSoon"/>, cleared in the menu scene once the book is there) the card says so
/// and opens nothing, so no visitor downloads an empty book; otherwise its note tells whether the
/// book is already on this device.
/// </summary>
public sealed class BookCard : Behaviour
{
    public const string ComingSoonText = "Coming soon";
    public const string OnDeviceText = "On this device";
    public const string UpdateAvailableText = "Update available";

    public bool comingSoon;
    public Label? note;
    public SceneObject? chevron;

    /// <summary>A card still to come reads as paper in the shade, its texts kept legible.</summary>
    private static readonly Color Waiting = new(0.84f, 0.85f, 0.87f);

    private bool _decided;

    protected override void Start()
    {
        if (!comingSoon)
        {
            return;
        }
        if (GetComponent<Button>() is { } button)
        {
            button.interactable = false;
            button.colors.disabledColor = Waiting;
        }
        chevron?.SetActive(false);
        Show(ComingSoonText);
    }

    protected override void Update()
    {
        if (_decided || comingSoon || GetComponent<ButtonController>() is not { } controller)
        {
            return;
        }
        if (controller.local || controller.IsOnline)
        {
            Show(OnDeviceText);
            return;
        }
        if (!World.Bundles.IsReady)
        {
            return;
        }
        string product = controller.currentProduct;
        var version = BookOnDevice.StoredVersion(World, product);
        Show(!BookOnDevice.Holds(World, product, version) ? "" : BookUpdates.Of(World).NewerThan(product, version) is null ? OnDeviceText : UpdateAvailableText);
    }

    // A card switched off (scrolled out of view) hears nothing, so it decides again when it comes back; while on, a
    // background catalogue read may announce an update after the card was laid out.
    protected override void OnEnable()
    {
        BookUpdates.Of(World).Read += Redecide;
        Redecide();
    }

    protected override void OnDisable() => BookUpdates.Of(World).Read -= Redecide;

    private void Redecide() => _decided = comingSoon;

    private void Show(string text)
    {
        _decided = true;
        if (note is not null)
        {
            note.text = text;
        }
    }
}
