/*
 * Runs the catalogue reader against a served catalogue and checks what it gathers for the selected
 * product, and also tests the separate parsing of announced download sizes. The first two tests go
 * through DeliveryRig and wait for the reader's scene object to switch itself off before looking
 * at its fields. The size test works on a parsed document alone and needs no server.
 */
using System.Text;
using Trailbook.Content;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class CatalogueReaderTests
{
    /// <summary>
    /// The entry's values derive from version, so version 2 gives "u2" and "T2", and a pair named
    /// "b" gives b.xml, b.dat and content type b. An assertion can thus tell which entry a value
    /// came from.
    /// </summary>
    private static string Entry(string name, int version, params string[] pairs) =>
        $"""<E name="{name}"><ARContent_Android>u{version}</ARContent_Android><Version>{version}</Version><sceneType>T{version}</sceneType>{string.Concat(pairs.Select(p => $"<Pair><XMLdata>{p}.xml</XMLdata><DATdata>{p}.dat</DATdata><imgSize>7</imgSize><ContentType>{p}</ContentType></Pair>"))}</E>""";

    [Fact]
    public async Task Entries_with_the_same_product_string_add_up_and_each_hands_over_while_other_case_and_comments_are_passed_by()
    {
        await using var rig = await DeliveryRig.StartAsync("Quiz");
        var catalogue = "<DataCollection><ButtonsData><!-- a note -->" + Entry("quiz", 9, "lower") + Entry("Quiz", 1, "a") + "</ButtonsData><ButtonsData>"
            + Entry("Quiz", 2, "b", "c") + "</ButtonsData></DataCollection>";
        rig.Faults.For("/data/data.xml").ReplaceBody(Encoding.UTF8.GetBytes(catalogue), "text/xml");
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the catalogue reader to finish", () => !rig.Parser.SceneObject.ActiveSelf);

        var parser = rig.Parser;
        // Single values hold those of the last matching entry, version 2, while pairs accumulate
        // over both: 1 + 2 = 3.
        Assert.Equal(("u2", 2, "T2", 3), (parser.arContentPath, parser.dataVersion, parser.sceneType, parser.totalPairs));
        Assert.Equal(["a.xml", "b.xml", "c.xml"], parser.xmlPath);
        Assert.Equal(["a.dat", "b.dat", "c.dat"], parser.datPath);
        Assert.Equal(["a", "b", "c"], parser.s_contentType);
        Assert.Equal([7, 7, 7], parser.imgSize);
        Assert.Equal("Quiz", parser.buttonAttribute);
        Assert.Equal(2, rig.Host.Log.Count(e => e.Message.StartsWith("processing", StringComparison.Ordinal)));
        Assert.Empty(parser.videoPath);
        Assert.Empty(parser.imagePath);
    }

    [Fact]
    public async Task A_catalogue_without_the_product_ends_without_calling_the_manager()
    {
        await using var rig = await DeliveryRig.StartAsync("nowhere");
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the catalogue reader to finish", () => !rig.Parser.SceneObject.ActiveSelf);

        Assert.DoesNotContain(rig.Host.Log, e => e.Message.StartsWith("processing", StringComparison.Ordinal));
        Assert.Equal(AppManager2.PleaseWait, rig.Status.text);
        // The attribute holds a name although nothing matched "nowhere", so it is no sign of a
        // match.
        Assert.Equal("ostrel_clr_garden", rig.Parser.buttonAttribute);
    }

    /// <summary>
    /// 99999999999999 fits in a long, so it takes an upper bound, not overflow, to turn it into
    /// null.
    /// </summary>
    [Theory]
    [InlineData("<DownloadSize>1400000</DownloadSize>", 1_400_000L)]
    [InlineData("", null)]
    [InlineData("<DownloadSize>-5</DownloadSize>", null)]
    [InlineData("<DownloadSize>1e9</DownloadSize>", null)]
    [InlineData("<DownloadSize>99999999999999</DownloadSize>", null)]
    public void The_download_size_the_catalogue_announces_is_read_when_it_is_a_believable_byte_count(string element, long? expected)
    {
        // The entry "other" comes first with size 7, so a lookup that ignored the name would
        // return 7.
        var catalogue = CatalogueDocument.Parse($"""<DataCollection><ButtonsData><E name="other"><DownloadSize>7</DownloadSize></E><E name="tower">{element}</E></ButtonsData></DataCollection>""");
        Assert.Equal(expected, CatalogueSizes.DownloadBytes(catalogue, "tower"));
        Assert.Null(CatalogueSizes.DownloadBytes(null, "tower"));
    }
}
