using System.Text;
using System.Xml;
using Trailbook.Content;
using Trailbook.TestSupport;
using Xunit.Abstractions;

namespace Trailbook.Tests.Content;

/// <summary>
/// Mutated copies of the built catalogue, a few thousand from a fixed seed, read as the catalogue reader reads them:
/// each is read or refused with an <see cref="XmlException"/>, never hanging and keeping no memory.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class CatalogueFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Mutated_catalogues_are_read_or_refused_as_xml_errors_never_hanging_or_keeping_memory()
    {
        var report = await Fuzzer.Standard(2027).RunAsync("catalogue", DeliveryRig.BuiltCatalogue(), bytes =>
        {
            var document = CatalogueDocument.Parse(Encoding.UTF8.GetString(bytes));
            foreach (var entry in document.SelectNodes("DataCollection/ButtonsData/*")!.OfType<XmlElement>().Where(e => e.Attributes.Count > 0))
            {
                CatalogueEntry.TryRead(entry, out _);
                CatalogueSizes.DownloadBytes(document, entry.Attributes[0].Value);
            }
        }, e => e is XmlException);

        output.WriteLine(report.Summary);
        Assert.True(!report.Problems.Any(), string.Join("\n", report.Problems));
    }
}
