/*
 * Prepares the menu scene and its input for the menu benchmarks. Open sets up a world in a fixed
 * order, with types, content, settings and network state first and the scene last. Catalogue
 * builds the XML text separately, so a caller can either pass it to Open to be stored before the
 * menu loads, or open with null and hand the text to the shelf later.
 */
using System.Text;
using Trailbook.AppFrame;
using Trailbook.ContentPipeline;
using Trailbook.Engine;
using Trailbook.Engine.Content;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;
using Trailbook.Navigation;
using Trailbook.Startup;

namespace Trailbook.Bench.UI;

/// <summary>The app's menu scene in a world offline, and a catalogue of many books with every menu element, as the content build writes them.</summary>
internal static class CatalogueMenu
{
    /// <summary>
    /// The benchmarks that use this count carry 100 in their figure names, so the two must change
    /// together.
    /// </summary>
    public const int Books = 100;

    /// <summary>Gives the world the app's content, keeps <paramref name="catalogue"/> as the catalogue read last and opens the menu.</summary>
    public static void Open(World world, string? catalogue)
    {
        var content = ContentLocation.Find();
        AppTypes.Register(world);
        world.Scenes.AddSource(new FolderContentSource(content));
        world.Scenes.BuildList = BuildList.Parse(File.ReadAllText(Path.Combine(content, "buildlist.txt")));
        world.AddService(LocalisationTable.Parse(File.ReadAllText(Path.Combine(content, "localisation", "English.json")), "English"));
        world.Config[SettingNames.GlobalUrl] = "http://127.0.0.1:9/";
        world.Config[SettingNames.ProbeUrl] = "http://127.0.0.1:9/data/data.xml";
        // Reports no network whatever the machine has, and both URLs above name this machine, so
        // no remote server enters the timings.
        world.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        if (catalogue is not null)
        {
            StoredCatalogue.Write(world, catalogue);
        }
        world.Scenes.LoadScene("Menu0");
    }

    /// <summary>
    /// Depends only on the count, so repeated runs get identical text; zero gives a well-formed
    /// catalogue with no products.
    /// </summary>
    public static string Catalogue(int books)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<DataCollection>\n  <ButtonsData>\n");
        for (var i = 0; i < books; i++)
        {
            // Order falls as the index rises: of 100 books, the first gets 100 and the last 1. The
            // accent keeps the product's low 24 bits as six hex digits, so book 1 gets #3779B1 and
            // book 0 #000000.
            xml.Append($"""
                    <Product name="book_{i:000}">
                      <ARContent_Android>http://127.0.0.1:9/data/android_book_{i:000}.data?v=0123456789abcdef</ARContent_Android>
                      <Version>1</Version>
                      <sceneType>AR</sceneType>
                      <DownloadSize>2400000</DownloadSize>
                      <Title>Book number {i}</Title>
                      <Subtitle>{i % 7 + 1} pages - models, sounds and a film</Subtitle>
                      <Cover>http://127.0.0.1:9/data/covers/book_{i:000}.png?v=0123456789abcdef</Cover>
                      <Accent>#{(i * 2654435761u) & 0xFFFFFF:X6}</Accent>
                      <Order>{books - i}</Order>
                      <Pair><XMLdata>http://127.0.0.1:9/data/targets/book_{i:000}_pair0.xml</XMLdata><DATdata>http://127.0.0.1:9/data/targets/book_{i:000}_pair0.dat</DATdata><imgSize>210</imgSize><ContentType>AR</ContentType></Pair>
                    </Product>

                """);
        }
        return xml.Append("  </ButtonsData>\n</DataCollection>\n").ToString();
    }
}
