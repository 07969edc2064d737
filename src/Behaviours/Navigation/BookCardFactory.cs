/*
 * Builds one complete menu card under the shelf and hands it back with its cover image, which
 * BookShelf then passes to its cover cache. Create sets up the clickable root first and then adds
 * the parts through Graphic and Text, both of which position their child with Place. Nothing is
 * kept here: the shelf holds the cards, lays them out and destroys them when it lists another
 * catalogue.
 */
using System.Numerics;
using Trailbook.AppFrame;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// Makes the menu card of a catalogue book as the menu scene draws its own cards: a product button (its
/// <see cref="ButtonController"/> set as a scene would set a downloaded product's button) with the stripe, cover,
/// title, subtitle, chevron and note of a <see cref="BookCard"/>. The card's object is named after the product,
/// because the loading scene opens the scene of the pressed button's name.
/// </summary>
public static class BookCardFactory
{
    /// <summary>
    /// BookShelf also uses this height for its list length and visibility test; at its default
    /// spacing of 84, a height of 78 leaves a gap of 6 between cards.
    /// </summary>
    public static readonly Vector2 CardSize = new(496, 78);
    public static readonly Vector2 CoverBox = new(46, 64);

    public static (SceneObject Card, Image Cover) Create(BookShelf shelf, CatalogueBook book)
    {
        var card = shelf.World.CreateObject(book.Product, shelf.Transform);
        // Anchor and pivot sit at the top centre because BookShelf places a card by a negative
        // offset from the top: unscrolled, the second card goes to y = -84 at the default spacing.
        Place(card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, CardSize);
        card.AddComponent<Image>().color = AppPalette.Paper;
        var button = card.AddComponent<Button>();
        var names = card.AddComponent<ButtonNames>();
        var controller = card.AddComponent<ButtonController>();
        controller.segment_type = ButtonController.SegmentType.PRODUCT;
        controller.product_name = book.Title;
        // The product is the object's name, currentProduct and sceneToLoad alike, so change them
        // together; BookCard looks up the stored book by currentProduct.
        controller.currentProduct = book.Product;
        controller.sceneToLoad = book.Product;
        controller.appManager = shelf.appManager;
        controller.EnableOnClick = shelf.EnableOnClick;
        controller.loadingCanvas = shelf.loadingCanvas;
        controller.item_count = 1;
        controller.premium = true;
        button.onClick.AddListener(names.ThisButtonName);
        button.onClick.AddListener(() => controller.OnClick(book.Title));

        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        // Anchored along the whole left edge, so a height of 0 means the full height of the card.
        Graphic(card, "Accent", new Vector2(0, 0), new Vector2(0, 1), left, Vector2.Zero, new Vector2(12, 0)).color = book.Accent;
        var cover = Graphic(card, "Cover", left, left, left, new Vector2(24, 0), CoverBox);
        // The accent colour fills the cover box until a picture is shown in it.
        cover.color = book.Accent;
        Text(card, "Title", left, new Vector2(84, 14), new Vector2(400, 34), book.Title, 25, AppPalette.Ink, TextAlignment.MiddleLeft).bold = true;
        Text(card, "Subtitle", left, new Vector2(84, -18), new Vector2(330, 26), book.Subtitle, 15, AppPalette.Quiet, TextAlignment.MiddleLeft);
        var chevron = Graphic(card, "Chevron", right, right, right, new Vector2(-18, 0), new Vector2(32, 32));
        chevron.sprite = shelf.chevron;
        chevron.color = book.Accent;
        // Starts empty; BookCard writes the text once it can tell whether the book is on the
        // device.
        var note = Text(card, "Note", right, new Vector2(-18, 24), new Vector2(170, 22), "", 15, AppPalette.Quiet, TextAlignment.MiddleRight);
        var face = card.AddComponent<BookCard>();
        face.note = note;
        face.chevron = chevron.SceneObject;
        return (card, cover);
    }

    private static Image Graphic(SceneObject card, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var child = card.World.CreateObject(name, card.Transform);
        Place(child, anchorMin, anchorMax, pivot, position, size);
        var image = child.AddComponent<Image>();
        // Pointer hits pass through to the card's own image, so a press on a picture still counts
        // as a press on the card.
        image.raycastTarget = false;
        return image;
    }

    private static Label Text(SceneObject card, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment)
    {
        var child = card.World.CreateObject(name, card.Transform);
        // The pivot takes the anchor's side, so text grows inward from its position: the note,
        // anchored right at -18 and 170 wide, spans 188 to 18 pixels from the right edge.
        Place(child, anchor, anchor, new Vector2(anchor.X, 0.5f), position, size);
        var label = child.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    private static void Place(SceneObject element, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = RectLayout.Of(element);
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        // The size is added to the span between the anchors, so it is the actual size only where
        // both anchors are equal.
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
