/*
 * Checks how catalogue XML becomes download data, at two levels. Two tests run the reader inside a
 * DeliveryRig: they open the menu, start the manager, wait until the reader's object goes
 * inactive, and only then look at its fields, which are filled while it runs. The others parse a
 * literal string and call CatalogueBook, CatalogueSizes or CatalogueEntry directly, with no server
 * or scene. Both levels hold to one rule for a product listed twice: the later entry's single
 * values win.
 */
using System.Text;
using Trailbook.Content;

namespace Trailbook.Tests.Content;

/// <summary>
/// The rig resets and sets static state such as DownloadOnClick.product. xUnit runs the tests of
/// one collection one after another, so a test outside it could change that state mid-run.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class CatalogueReaderTests
{
    /// <summary>
    /// Derives the values from the arguments, so an assertion can tell which entry a value came
    /// from: version 2 with pair "b" gives u2, T2, b.xml, b.dat and content type b.
    /// </summary>
    private static string Entry(string name, int version, params string[] pairs) =>
        $"""<E name="{name}"><ARContent_Android>u{version}</ARContent_Android><Version>{version}</Version><sceneType>T{version}</sceneType>{string.Concat(pairs.Select(p => $"<Pair><XMLdata>{p}.xml</XMLdata><DATdata>{p}.dat</DATdata><imgSize>7</imgSize><ContentType>{p}</ContentType></Pair>"))}</E>""";

    [Fact]
    public async Task Entries_with_the_same_product_string_add_up_and_each_hands_over_while_other_case_and_comments_are_passed_by()
    {
        await using var rig = await DeliveryRig.StartAsync("Quiz");
        // The pairs of the two Quiz entries gather as a, then b and c, across both ButtonsData
        // blocks, while path, version and scene type end as the second entry's. Matching without
        // regard to case would add "lower" as a fourth pair.
        var catalogue = "<DataCollection><ButtonsData><!-- a note -->" + Entry("quiz", 9, "lower") + Entry("Quiz", 1, "a") + "</ButtonsData><ButtonsData>"
            + Entry("Quiz", 2, "b", "c") + "</ButtonsData></DataCollection>";
        rig.Faults.For("/data/data.xml").ReplaceBody(Encoding.UTF8.GetBytes(catalogue), "text/xml");
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the catalogue reader to finish", () => !rig.Parser.SceneObject.ActiveSelf);

        var parser = rig.Parser;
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
        // The field holds a name other than the product asked for, so a filled buttonAttribute
        // doesn't mean that the product was found.
        Assert.Equal("ostrel_clr_garden", rig.Parser.buttonAttribute);
    }

    [Fact]
    public void A_product_listed_twice_is_carded_and_sized_from_its_later_entry_as_its_download_reads_it()
    {
        var catalogue = CatalogueDocument.Parse("""
            <DataCollection>
              <ButtonsData><E name="tower"><Title>Old Tower</Title><DownloadSize>1000</DownloadSize><Version>1</Version></E><E name="mill"/></ButtonsData>
              <ButtonsData><E name="tower"><Title>New Tower</Title><DownloadSize>2000</DownloadSize><Version>2</Version></E></ButtonsData>
            </DataCollection>
            """);

        // The mill has no Title and falls back to its name. The tower gets one card, placed after
        // the mill although its first entry opens the catalogue.
        Assert.Equal([("mill", "mill"), ("tower", "New Tower")], Trailbook.Navigation.CatalogueBook.ReadAll(catalogue).Select(b => (b.Product, b.Title)));
        Assert.Equal(2000, CatalogueSizes.DownloadBytes(catalogue, "tower"));
    }

    /// <summary>
    /// The last value fits a long easily, so that row tests an upper limit on the size, not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("<DownloadSize>1400000</DownloadSize>", 1_400_000L)]
    [InlineData("", null)]
    [InlineData("<DownloadSize>-5</DownloadSize>", null)]
    [InlineData("<DownloadSize>1e9</DownloadSize>", null)]
    [InlineData("<DownloadSize>99999999999999</DownloadSize>", null)]
    public void The_download_size_the_catalogue_announces_is_read_when_it_is_a_believable_byte_count(string element, long? expected)
    {
        // The other entry comes first with size 7, so a lookup that ignored the name would return
        // 7.
        var catalogue = CatalogueDocument.Parse($"""<DataCollection><ButtonsData><E name="other"><DownloadSize>7</DownloadSize></E><E name="tower">{element}</E></ButtonsData></DataCollection>""");
        Assert.Equal(expected, CatalogueSizes.DownloadBytes(catalogue, "tower"));
        Assert.Null(CatalogueSizes.DownloadBytes(null, "tower"));
    }

    private const string Sha = "9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08";

    /// <summary>
    /// The "zz" hash has the full 64 characters and fails on its digits, while "abc" fails on its
    /// length. The upper-case hash is accepted and comes back in lower case.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("<XMLSize>4</XMLSize><XMLSHA256>" + Sha + "</XMLSHA256>", "4 " + Sha)]
    [InlineData("<XMLSize>4</XMLSize><XMLSHA256>" + "9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A08" + "</XMLSHA256>", "4 " + Sha)]
    [InlineData("<XMLSize>4</XMLSize>", "unreadable")]
    [InlineData("<XMLSHA256>" + Sha + "</XMLSHA256>", "unreadable")]
    [InlineData("<XMLSize>-4</XMLSize><XMLSHA256>" + Sha + "</XMLSHA256>", "unreadable")]
    [InlineData("<XMLSize>4</XMLSize><XMLSHA256>abc</XMLSHA256>", "unreadable")]
    [InlineData("<XMLSize>4</XMLSize><XMLSHA256>" + "zz86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08" + "</XMLSHA256>", "unreadable")]
    public void A_pair_names_its_files_size_and_hash_or_neither_and_anything_else_makes_the_entry_unreadable(string elements, string? expected)
    {
        var document = CatalogueDocument.Parse($"""<E name="p"><ARContent_Android/><Version>1</Version><sceneType/><Pair><XMLdata>x</XMLdata><DATdata>d</DATdata><imgSize>1</imgSize><ContentType/>{elements}</Pair></E>""");

        var entry = CatalogueEntry.TryRead(document.DocumentElement!, out var problem);

        // Folds three outcomes into one string: a refused entry gives "unreadable", a pair without
        // a check gives null, and a checked pair gives its size and hash, "4 9f86...".
        var read = entry is null ? "unreadable" : entry.Pairs[0].XmlCheck is { } check ? $"{check.Size} {check.Sha256}" : null;
        Assert.Equal(expected, read);
        Assert.Equal(entry is null, problem.Contains("XML file", StringComparison.Ordinal));
        Assert.Null(entry?.Pairs[0].DatCheck);
    }
}
