using System.Globalization;
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// The face of the download panel around the download manager, which it only watches through its stage: the book's
/// name as the title, its download size once the catalogue is read ("checking..." before, and a
/// sliding mark where the main button will be), a bar
/// that moves smoothly with the download and fills before the book is handed over, the refresh
/// button ("Check again") only once the manager has failed (never while it checks or downloads),
/// and the hand-over note only while a hand-over is under way and the bar is full, in the place of the download note. Every element
/// keeps its place from checking to offered, so nothing jumps; the panel's texts share slots, so the card holds no
/// room for what a state does not show.
/// </summary>
public sealed class DownloadPanel : Behaviour
{
    public const string CheckingText = "checking...";

    /// <summary>The bar never crawls slower than this share a second towards its target, so it fills within the hand-over's second.</summary>
    private const float SlowestFill = 1.5f;

    public AppManager2? manager;
    public Label? title;
    public Label? size;
    public SceneObject? bar;
    public Image? barFill;
    public Label? barPercent;
    public CanvasGroup? refreshGroup;
    public SceneObject? handingOver;

    /// <summary>Shown in the main button's place while the catalogue is read, so that the place is not left empty.</summary>
    public SceneObject? checking;

    /// <summary>The note that the cache was cleared, shown for a moment in the size line's place.</summary>
    public Label? cleared;

    private float _shown;

    /// <summary>The share of the bar shown, 0 to 1.</summary>
    public float Shown => _shown;

    protected override void OnEnable()
    {
        _shown = 0;
        if (title is not null)
        {
            title.text = BookName(DownloadOnClick.product);
        }
    }

    protected override void Update()
    {
        if (manager is null)
        {
            return;
        }
        var stage = manager.Stage;
        var downloading = stage == DownloadStage.Downloading;
        var handing = stage == DownloadStage.HandingOver;
        var failed = stage == DownloadStage.Failed;
        var offering = UpdateOffer.instance is { Showing: true };
        if (size is not null)
        {
            size.text = failed || offering || cleared is { text.Length: > 0 } ? "" : SizeText(stage is not (DownloadStage.Idle or DownloadStage.Checking));
        }
        var target = handing ? 1f : downloading ? manager.downloadProgress / 100f : 0f;
        var gap = target - _shown;
        _shown = gap <= 0 ? target : Math.Min(target, _shown + Math.Max(gap * 6f, SlowestFill) * World.Time.DeltaTime);
        bar?.SetActive(downloading || handing);
        var waiting = !offering && stage is DownloadStage.Idle or DownloadStage.Checking or DownloadStage.Deciding or DownloadStage.Confirming;
        if (checking is not null && checking.ActiveSelf != waiting)
        {
            checking.SetActive(waiting);
        }
        if (barFill is not null)
        {
            barFill.fillAmount = _shown;
        }
        if (barPercent is not null)
        {
            barPercent.text = ((int)MathF.Round(_shown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (manager.downloadLabel is { } status)
        {
            // The bar's own figure stands in for the manager's percentage while the bar shows; the update offer has the slot while it asks.
            status.Enabled = !(downloading || handing || offering);
        }
        // The download can be done before the bar has caught up with it: the hand-over note waits for the full bar.
        var handedOver = handing && _shown >= 1;
        if (manager.downloadLabel2 is { } note)
        {
            note.Enabled = !handedOver;
        }
        if (handingOver?.GetComponent<Label>() is { } opening)
        {
            opening.Enabled = handedOver;
        }
        if (refreshGroup is not null)
        {
            refreshGroup.alpha = failed ? 1 : 0;
            refreshGroup.interactable = refreshGroup.blocksRaycasts = failed;
        }
        if (handingOver is not null && handingOver.ActiveSelf && !handing)
        {
            handingOver.SetActive(false);
        }
    }

    private static string SizeText(bool catalogueRead)
    {
        if (!catalogueRead)
        {
            return CheckingText;
        }
        return CatalogueSizes.DownloadBytes(myxmlParser.xmlDoc, DownloadOnClick.product) is { } bytes
            ? "Download size: " + Megabytes(bytes)
            : "";
    }

    private static string Megabytes(long bytes) =>
        bytes < 100_000 ? "under 0.1 MB" : (bytes / 1_000_000.0).ToString(bytes < 10_000_000 ? "0.0" : "0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>The name on the menu card of the product, or the product string when no card names it.</summary>
    private string BookName(string product) =>
        World.FindObjectsOfType<ButtonController>()
            .FirstOrDefault(b => b.segment_type == ButtonController.SegmentType.PRODUCT && (string)b.currentProduct == product) is { } card
            && ((string)card.product_name).Length > 0
            ? card.product_name
            : product;
}
